namespace Tollvane.Game.Config;

/// <summary>A configuration table that cannot be used; the message names the file and the member path.</summary>
public sealed class ConfigDataException : Exception
{
    public ConfigDataException(string fileName, string memberPath, string problem)
        : base(memberPath.Length == 0 ? $"{fileName}: {problem}" : $"{fileName}: {memberPath}: {problem}")
    {
        FileName = fileName;
        MemberPath = memberPath;
        Problem = problem;
    }

    public ConfigDataException(string fileName, string problem, Exception inner)
        : base($"{fileName}: {problem}", inner)
    {
        FileName = fileName;
        MemberPath = "";
        Problem = problem;
    }

    /// <summary>The table's file name, e.g. "LevelData.json".</summary>
    public string FileName { get; }

    /// <summary>Path of the offending member inside the file, e.g. "_LevelProperties[3].MaxItem"; empty for the whole file.</summary>
    public string MemberPath { get; }

    /// <summary>What is wrong and what was expected.</summary>
    public string Problem { get; }
}
