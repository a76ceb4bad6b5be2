namespace Lorvanta.Engine;

/// <summary>
/// Makes a public parameterless method of a component a handler that scripts call by name although no control of a
/// layout binds it; the handler tables otherwise hold only what the layouts' buttons and the delayed calls name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class HandlerAttribute : Attribute;
