namespace System.Runtime.CompilerServices;

/// <summary>Lets records compile for netstandard2.0, whose base library lacks this marker.</summary>
internal static class IsExternalInit;
