namespace Tollvane.GameCenter.Store.Service;

/// <summary>A request key that another account's request already used.</summary>
public sealed class RequestKeyConflictException() : Exception("The request key belongs to another account.");
