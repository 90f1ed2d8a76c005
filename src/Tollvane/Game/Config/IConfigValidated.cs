namespace Tollvane.Game.Config;

/// <summary>A configuration record with rules across its members, checked once it has been read.</summary>
public interface IConfigValidated
{
    /// <summary>Reports the first broken rule through <paramref name="check"/>.</summary>
    void Validate(ConfigCheck check);
}
