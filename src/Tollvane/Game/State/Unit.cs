using System.Globalization;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;

namespace Tollvane.Game.State;

/// <summary>
/// The unit-suffix table: entry k is the suffix of 1000^(k+1) ("K", "M", "B", "T", then "aa", "ab", …).
/// Units past the end of the table reuse its last suffix.
/// </summary>
public sealed class Unit : IConfigValidated
{
    /// <summary>The table's file in the Config folder of the resources.</summary>
    public const string FileName = "Unit.json";

    private UnitProperty[] _entries = [];

    [ConfigNotEmpty]
    public UnitProperty[] _UnitProperties
    {
        get => _entries;
        init => _entries = value;
    }

    /// <summary>The suffix of entry min(id, n − 1); a negative id reads the first entry.</summary>
    public string GetExtensionWithIndex(int id) => _entries[Math.Clamp(id, 0, _entries.Length - 1)].Extension;

    /// <summary>Reads the shipped table from the Config folder of the resources.</summary>
    /// <exception cref="ConfigDataException">The file is missing or is not a table of suffixes.</exception>
    public static Unit Load() => Load(Path.Combine(AppPaths.ResourcesPath, "Config"));

    /// <summary>Reads the table from <paramref name="directory"/>.</summary>
    public static Unit Load(string directory)
    {
        string json;
        try
        {
            json = File.ReadAllText(Path.Combine(directory, FileName));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ConfigDataException(FileName, $"cannot be read from the Config folder ({error.Message.TrimEnd('.')})", error);
        }

        return ConfigReader.Read<Unit>(FileName, json);
    }

    void IConfigValidated.Validate(ConfigCheck check)
    {
        for (var i = 0; i < _entries.Length; i++)
        {
            var path = string.Create(CultureInfo.InvariantCulture, $"{nameof(_UnitProperties)}[{i}]");
            check.Require(_entries[i].Id == i, path + "." + nameof(UnitProperty.Id),
                string.Create(CultureInfo.InvariantCulture, $"must be {i}: the entries are listed in unit order (found {_entries[i].Id})"));
            check.Require(_entries[i].Extension.Length > 0, path + "." + nameof(UnitProperty.Extension),
                "must be a suffix of one or more characters (found an empty text)");
        }
    }
}
