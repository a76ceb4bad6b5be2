namespace Lorvanta.Analysis;

/// <summary>The coins one coin of bet wins with a final hand, given as its five codes in ascending order.</summary>
public delegate int FinalHandPay(ReadOnlySpan<int> ascending);
