using System.Globalization;
using System.Text.Json;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Game.Core;

/// <summary>
/// Texts of the current language by name, the car names and the loading tips, read from the Texts folder of the
/// assets ("en.json"). A name without a text shows the name itself and is logged once.
/// </summary>
public static partial class ApplicationLanguage
{
    /// <summary>The language every other one falls back to.</summary>
    public const string DefaultLanguage = "en";

    /// <summary>Folder of the language files under the resource folder.</summary>
    public const string TextsFolder = "Texts";

    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);
    private static Dictionary<string, string>? s_texts;
    private static string[] s_itemNames = [];
    private static string[] s_tips = [];

    /// <summary>The language whose texts are loaded.</summary>
    public static string Language { get; private set; } = "";

    /// <summary>
    /// Loads <paramref name="language"/> from <paramref name="directory"/> (the shipped Texts folder when null). A
    /// language with no file, a name that is not a language code (it comes from stored and synced data) or a
    /// broken file falls back to English, logged; only a broken English file is thrown, as a broken table.
    /// </summary>
    /// <exception cref="ConfigDataException">The English texts are missing or broken.</exception>
    public static void Load(string language, string? directory = null)
    {
        directory ??= Path.Combine(AppPaths.ResourcesPath, TextsFolder);
        if (language != DefaultLanguage)
        {
            if (!IsLanguageCode(language) || !File.Exists(Path.Combine(directory, language + ".json")))
            {
                Log.Warning(IsLanguageCode(language)
                    ? $"No texts for language '{language}' ({language}.json); using '{DefaultLanguage}'."
                    : $"No texts for language {LogText.Quote(language)}: it is not a language code; using '{DefaultLanguage}'.");
            }
            else
            {
                try
                {
                    Apply(language, ReadFile(directory, language));
                    return;
                }
                catch (ConfigDataException error)
                {
                    Log.Error($"The texts of '{language}' cannot be used ({error.Message}); using '{DefaultLanguage}'.");
                }
            }
        }

        Apply(DefaultLanguage, ReadFile(directory, DefaultLanguage));
    }

    /// <summary>True when <paramref name="language"/> is a language code with a text table in the shipped Texts folder.</summary>
    public static bool HasTexts(string language) =>
        IsLanguageCode(language) && File.Exists(Path.Combine(AppPaths.ResourcesPath, TextsFolder, language + ".json"));

    private static LanguageFile ReadFile(string directory, string language)
    {
        var fileName = language + ".json";
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(directory, fileName));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ConfigDataException(fileName, $"cannot be read from the {TextsFolder} folder ({error.Message.TrimEnd('.')})", error);
        }

        return ConfigReader.Read<LanguageFile>(fileName, text);
    }

    private static void Apply(string language, LanguageFile file)
    {
        s_texts = new Dictionary<string, string>(file.Texts, StringComparer.Ordinal);
        s_itemNames = file.ItemNames;
        s_tips = file.Tips;
        Language = language;
        s_reported.Clear();
        ActionEventDispatcher.InstanceAwake()?.PostEvent(ActionEnums.ActionID.RefreshLanguage, null);
    }

    // "en", "pt-BR", "zh_Hans": nothing that could name a file outside the Texts folder.
    private static bool IsLanguageCode(string language) =>
        language.Length is > 0 and <= 16 && language.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The text named <paramref name="name"/>; an unknown name is shown as itself.</summary>
    public static string GetText(string name)
    {
        if (EnsureLoaded().TryGetValue(name, out var text))
        {
            return text;
        }

        Report(name, $"No text named '{name}' in '{Language}'; showing the name.");
        return name;
    }

    /// <summary>The text named <paramref name="name"/> with {0} filled in.</summary>
    public static string Format(string name, object? arg0) => FormatWith(name, [arg0]);

    /// <summary>The text named <paramref name="name"/> with {0} and {1} filled in.</summary>
    public static string Format(string name, object? arg0, object? arg1) => FormatWith(name, [arg0, arg1]);

    /// <summary>The text named <paramref name="name"/> with {0}, {1} and {2} filled in.</summary>
    public static string Format(string name, object? arg0, object? arg1, object? arg2) => FormatWith(name, [arg0, arg1, arg2]);

    /// <summary>The name of car level <paramref name="level"/> (1..30).</summary>
    public static string GetItemName(int level)
    {
        EnsureLoaded();
        if (level >= 1 && level <= s_itemNames.Length)
        {
            return s_itemNames[level - 1];
        }

        var fallback = "Car " + level.ToString(CultureInfo.InvariantCulture);
        Report("item:" + level.ToString(CultureInfo.InvariantCulture), $"No car name for level {level} in '{Language}'; showing '{fallback}'.");
        return fallback;
    }

    /// <summary>A tip drawn at random.</summary>
    public static string GetRandomTipsGame()
    {
        EnsureLoaded();
        return s_tips.Length == 0 ? "" : s_tips[Rng.Range(0, s_tips.Length)];
    }

    /// <summary>Forgets the loaded texts (between tests).</summary>
    public static void Reset()
    {
        s_texts = null;
        s_itemNames = [];
        s_tips = [];
        Language = "";
        s_reported.Clear();
    }

    private static Dictionary<string, string> EnsureLoaded()
    {
        if (s_texts is null)
        {
            Load(string.IsNullOrEmpty(PlayerData.DefaultLanguage) ? DefaultLanguage : PlayerData.DefaultLanguage);
        }

        return s_texts!;
    }

    private static string FormatWith(string name, object?[] args)
    {
        var text = GetText(name);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Report("format:" + name, $"Text '{name}' in '{Language}' does not take {args.Length} value(s): '{text}'; showing it unfilled.");
            return text;
        }
    }

    private static void Report(string key, string message)
    {
        if (s_reported.Add(key))
        {
            Log.Warning(message);
        }
    }

    /// <summary>Layout of a language file.</summary>
    public sealed class LanguageFile
    {
        public Dictionary<string, string> Texts { get; init; } = [];

        [ConfigNotEmpty]
        public string[] ItemNames { get; init; } = [];

        [ConfigNotEmpty]
        public string[] Tips { get; init; } = [];
    }
}
