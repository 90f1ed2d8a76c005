namespace Tollvane.Kiln;

/// <summary>One product of the sandbox store, as the SDK configuration lists it.</summary>
public sealed record KilnProduct(string ProductId, string Title, string Price, int Diamonds);
