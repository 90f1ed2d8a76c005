using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tollvane.GameChild;

/// <summary>
/// Runs "Tollvane.GameChild DATA_DIR GAME_CENTER_URL": the whole game on its own data folder through the game center
/// service, played as told on stdin, one command a line. Each answer is one line on stdout, "= " and a JSON object
/// (the game's state, or what the command read); a failure is "! " and the reason, and the process ends with 1.
/// Between commands the game runs on, a frame at a time. The game's log goes to stderr.
/// </summary>
public static class Program
{
    public const string Usage = """
        usage: Tollvane.GameChild DATA_DIR GAME_CENTER_URL
        commands: state | play | diamonds N | sync | sign-in CODE | sheet | choose cloud|device | quit
        """;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || !Uri.TryCreate(args[1], UriKind.Absolute, out var url))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var commands = new BlockingCollection<string>();
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
            {
                commands.Add(line);
            }

            commands.CompleteAdding();
        }) { IsBackground = true, Name = "stdin" };
        reader.Start();

        using var game = new ChildGame(args[0], url);
        try
        {
            game.Start();
            Answer(game.State());
            while (!commands.IsCompleted)
            {
                if (!commands.TryTake(out var line, TimeSpan.FromMilliseconds(16)))
                {
                    game.Idle();
                    continue;
                }

                if (line == "quit")
                {
                    game.Quit();
                    Answer(new JsonObject { ["quit"] = true });
                    return 0;
                }

                Answer(Run(game, line));
            }

            game.Quit();
            return 0;
        }
        catch (Exception exception)
        {
            Console.Error.WriteLine(exception);
            Console.Out.WriteLine("! " + exception.GetType().Name + ": " + exception.Message.ReplaceLineEndings(" "));
            Console.Out.Flush();
            return 1;
        }
    }

    private static JsonObject Run(ChildGame game, string line)
    {
        var parts = line.Split(' ', 2, StringSplitOptions.TrimEntries);
        switch (parts[0])
        {
            case "state":
                break;
            case "play":
                game.BuyAndMerge();
                break;
            case "diamonds" when parts.Length == 2:
                game.SetDiamonds(int.Parse(parts[1], CultureInfo.InvariantCulture));
                break;
            case "sync":
                game.Sync();
                break;
            case "sign-in" when parts.Length == 2:
                game.SignInWithCode(parts[1]);
                break;
            case "sheet":
                return game.Sheet();
            case "choose" when parts.Length == 2 && parts[1] is "cloud" or "device":
                game.Choose(parts[1] == "cloud");
                break;
            default:
                throw new ArgumentException("unknown command '" + line + "'\n" + Usage);
        }

        return game.State();
    }

    private static void Answer(JsonObject answer)
    {
        Console.Out.WriteLine("= " + answer.ToJsonString());
        Console.Out.Flush();
    }
}
