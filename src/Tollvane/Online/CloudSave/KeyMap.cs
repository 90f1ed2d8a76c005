namespace Tollvane.Online.CloudSave;

/// <summary>Ties one preference key to the member that carries its value inside a cloud snapshot section.</summary>
public readonly record struct KeyMap(string PrefKey, string Field);
