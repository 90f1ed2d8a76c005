/*
 * Checks the game's texts against the code that uses them, and how ApplicationLanguage loads,
 * fills and falls back. The constructor loads the default language, and Dispose resets the static
 * texts before the host goes. Two tests read the repository itself: the sources under src for the
 * names in use, and en.json for the texts that exist. The loading tests work in temporary folders,
 * so broken files never touch the real assets.
 */
using System.Text.RegularExpressions;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Game.Config;
using Tollvane.Game.Core;

namespace Tollvane.Tests.Game.Core;

[Collection(StaticStateCollection.Name)]
public sealed partial class LanguageTextsTests : IDisposable
{
    // Texts filled in with values, and the placeholders each must carry.
    private static readonly Dictionary<string, string[]> s_placeholders = new()
    {
        ["Text_description_require_level"] = ["{0}"],
        ["Text_description_wave_failed"] = ["{0}"],
        ["Text_description_wave_lost"] = ["{0}", "{1}"],
        ["Text_description_new_wave"] = ["{0}"],
        ["Text_description_revenue_from_diamonds"] = ["{0}"],
        ["Text_description_earning_each_sec"] = ["{0}"],
        ["Text_description_lv"] = ["{0}"],
        ["Text_description_damage_each_hit"] = ["{0}"],
        ["Text_description_double_reward"] = ["{0}"],
        ["Text_description_add_seconds"] = ["{0}"],
        ["Text_description_speed_in"] = ["{0}"],
        ["Text_label_get"] = ["{0}"],
        ["Text_description_equip_earning"] = ["{0}"],
        ["Text_description_equip_discount_buy"] = ["{0}"],
        ["Text_description_equip_discount_upgrade"] = ["{0}"],
        ["Text_description_equip_crit_amount"] = ["{0}"],
        ["Text_description_equip_crit_rate"] = ["{0}"],
        ["Text_description_equip_increase_damage"] = ["{0}"],
        ["Text_description_mission_merge"] = ["{0}"],
        ["Text_description_mission_get_bonus"] = ["{0}"],
        ["Text_description_mission_upgrade_item"] = ["{0}"],
        ["Text_description_mission_buy_item"] = ["{0}"],
        ["Text_description_mission_tap_item"] = ["{0}"],
        ["Text_description_mission_tap_box"] = ["{0}"],
    };

    private readonly HeadlessHost _host = new();

    public LanguageTextsTests() => ApplicationLanguage.Load(ApplicationLanguage.DefaultLanguage);

    public void Dispose()
    {
        // The texts are static and some tests load others, so they are reset here and not carried
        // into the next test.
        ApplicationLanguage.Reset();
        _host.Dispose();
    }

    [Fact]
    public void Every_text_name_the_code_uses_has_an_English_text()
    {
        // Names are collected from the source text, so a new name in the code is checked without
        // listing it here. A name put together at run time is not seen as a whole.
        var sources = Path.Combine(RepositoryRoot(), "src");
        var used = Directory.EnumerateFiles(sources, "*.cs", SearchOption.AllDirectories)
            .SelectMany(file => TextName().Matches(File.ReadAllText(file)).Select(m => m.Value))
            .Distinct()
            .ToArray();

        // Assert.All passes on an empty list, so a wrong folder or pattern would go unnoticed
        // without this check.
        Assert.NotEmpty(used);
        // GetText returns the name itself when there is no text for it, so a result that differs
        // from the name means a text was found.
        Assert.All(used, name => Assert.NotEqual(name, ApplicationLanguage.GetText(name)));
        Assert.Empty(_host.LogSink.Entries);
    }

    [Fact]
    public void Filled_texts_carry_exactly_their_placeholders()
    {
        foreach (var (name, expected) in s_placeholders)
        {
            // Distinct and Order make the check ignore repeats and position: a translation may use
            // {1} before {0}, but may not drop one or add another.
            var found = Placeholder().Matches(ApplicationLanguage.GetText(name)).Select(m => m.Value).Distinct().Order();
            Assert.Equal(expected, found);
        }

        Assert.Equal("Reach level 4 first!", ApplicationLanguage.Format("Text_description_require_level", 4));
    }

    // Pages rewritten every second fill their templates into a buffer: each must read exactly as Format writes it,
    // a template that does not fit its values included.
    [Fact]
    public void Every_text_written_into_a_buffer_reads_as_format_writes_it()
    {
        var file = Path.Combine(RepositoryRoot(), "assets", "Texts", "en.json");
        // The names come from the file itself, so texts without placeholders and those no test
        // mentions are compared as well.
        var names = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("Texts").EnumerateObject().Select(p => p.Name).ToArray();
        // One buffer serves all the texts and is cleared before each use. Text left from the
        // previous name would make the comparison fail.
        var buffer = new Tollvane.Game.State.StringFast(64);

        Assert.NotEmpty(names);
        foreach (var name in names)
        {
            // Every template is filled with two strings and then with one number. One with {1}
            // does not fit the single value, and both ways of writing must still agree on the
            // result.
            Assert.Equal(ApplicationLanguage.Format(name, "12", "$3.4K"), ApplicationLanguage.AppendFormat(buffer.Clear(), name, "12", "$3.4K").ToString());
            Assert.Equal(ApplicationLanguage.Format(name, 7), ApplicationLanguage.AppendFormat(buffer.Clear(), name, 7).ToString());
        }

        Assert.Equal("Lv 3 x12", ApplicationLanguage.AppendFormat(buffer.Clear(), "Text_stats_level", 3, 12).ToString());
        // With a value missing, the template comes out whole and unfilled: {0} stays as it is,
        // although a value for it was given.
        Assert.Equal("Lv {0} x{1}", ApplicationLanguage.AppendFormat(buffer.Clear(), "Text_stats_level", 3).ToString());
        Assert.Equal("Text_no_such_name", ApplicationLanguage.AppendFormat(buffer.Clear(), "Text_no_such_name", 3).ToString());
    }

    [Fact]
    public void Car_names_tips_and_unknown_names()
    {
        // The count of different names equals the number of cars only if no two cars share a name.
        Assert.Equal(GameConfig.TotalItem, Enumerable.Range(1, GameConfig.TotalItem).Select(ApplicationLanguage.GetItemName).Distinct().Count());
        Assert.NotEmpty(ApplicationLanguage.GetRandomTipsGame());

        Assert.Equal("Text_no_such_thing", ApplicationLanguage.GetText("Text_no_such_thing"));
        // Asked for twice on purpose: the log check below expects one line, so a missing name is
        // reported only the first time.
        Assert.Equal("Text_no_such_thing", ApplicationLanguage.GetText("Text_no_such_thing"));
        // Car 31 has no name in the texts, so a plain one is built from its level, and that is
        // logged too.
        Assert.Equal("Car 31", ApplicationLanguage.GetItemName(31));
        Assert.Equal(1, _host.LogSink.Count("Text_no_such_thing"));
        Assert.Equal(1, _host.LogSink.Count("level 31"));
    }

    // The language comes from stored and synced data, so it may name any file, or one that is no language file.
    [Theory]
    [InlineData("../Config/LevelData", "../Config/LevelData.json", "No texts for language")]
    [InlineData("fr", null, "No texts for language")]
    [InlineData("xx", "xx.json", "The texts of 'xx' cannot be used (xx.json:")]
    public void A_stored_language_that_cannot_be_used_falls_back_to_English(string language, string? brokenFile, string logged)
    {
        var folder = Directory.CreateTempSubdirectory("tollvane-texts-");
        try
        {
            // The texts go one level below the temporary folder, so that the first case, which
            // climbs out with .., still lands inside it and is deleted at the end.
            var texts = Directory.CreateDirectory(Path.Combine(folder.FullName, ApplicationLanguage.TextsFolder)).FullName;
            var shipped = Path.Combine(AppContext.BaseDirectory, "assets", ApplicationLanguage.TextsFolder);
            // English must be present and intact, because it is what each case falls back to.
            File.Copy(Path.Combine(shipped, "en.json"), Path.Combine(texts, "en.json"));
            // Null stands for a language with no file at all. Otherwise a file is put exactly
            // where the language name points.
            if (brokenFile is not null)
            {
                var path = Path.GetFullPath(Path.Combine(texts, brokenFile));
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // This is valid JSON, but Texts is a number and not an object. For xx the log
                // therefore blames the contents, while the name with .. is reported as having no
                // texts although its file exists.
                File.WriteAllText(path, "{\"Texts\": 3}");
            }

            ApplicationLanguage.Load(language, texts);

            Assert.Equal(ApplicationLanguage.DefaultLanguage, ApplicationLanguage.Language);
            // The language name alone could be right with no texts loaded, so a filled text is
            // checked as well.
            Assert.Equal("Reach level 4 first!", ApplicationLanguage.Format("Text_description_require_level", 4));
            Assert.Equal(1, _host.LogSink.Count(logged));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Missing_English_texts_are_a_broken_table_naming_the_file()
    {
        var folder = Directory.CreateTempSubdirectory("tollvane-texts-");
        try
        {
            // The folder is empty, so fr falls back to English and that is missing too. There is
            // nothing further to fall back to, so loading throws and names en.json, not the
            // language asked for.
            var error = Assert.Throws<ConfigDataException>(() => ApplicationLanguage.Load("fr", folder.FullName));
            Assert.StartsWith("en.json: cannot be read from the Texts folder", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Climbs from the test output folder through its parents until one holds Tollvane.slnx, so the
    /// depth of the build folders does not matter.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Tollvane.slnx")))
            {
                return directory.FullName;
            }
        }

        // Parent is null above the drive root, which ends the loop. Failing here names the cause,
        // where a wrong path would only show up later as missing files.
        throw new InvalidOperationException("The repository root (with Tollvane.slnx) is not above the test folder.");
    }

    /// <summary>
    /// The lookarounds require a quote on both sides but keep it out of the match. Only a literal
    /// that is a text name from end to end counts, so "Text_label_get" matches and "Text_label_get
    /// now" does not.
    /// </summary>
    [GeneratedRegex("(?<=\")Text_[A-Za-z0-9_]+(?=\")")]
    private static partial Regex TextName();

    /// <summary>
    /// Matches bare numbers only: {0} is found, but {0:N1} is not and would count as a missing
    /// placeholder.
    /// </summary>
    [GeneratedRegex(@"\{[0-9]+\}")]
    private static partial Regex Placeholder();
}
