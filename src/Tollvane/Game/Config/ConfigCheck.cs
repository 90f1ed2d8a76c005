namespace Tollvane.Game.Config;

/// <summary>Where a record sits in its file, so a broken rule can name the member path.</summary>
public readonly struct ConfigCheck(string fileName, string path)
{
    public string FileName { get; } = fileName;

    public string Path { get; } = path;

    /// <summary>Refuses the table: <paramref name="member"/> is relative to this record ("" for the record itself).</summary>
    public ConfigDataException Fail(string member, string problem) =>
        new(FileName, Join(Path, member), problem);

    /// <summary>Throws unless <paramref name="condition"/> holds.</summary>
    public void Require(bool condition, string member, string problem)
    {
        if (!condition)
        {
            throw Fail(member, problem);
        }
    }

    internal static string Join(string path, string member) =>
        path.Length == 0 ? member
        : member.Length == 0 ? path
        : member[0] == '[' ? path + member
        : path + "." + member;
}
