using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace Tollvane.GameCenter.Tests.EndToEnd;

/// <summary>
/// The whole game as its own process on a data folder, through the game center service, played one command at a
/// time; its log is kept for the message of a failure. Killed when disposed, if it has not quit.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan s_answerWait = TimeSpan.FromSeconds(120);

    private readonly Process _process;
    private readonly BlockingCollection<string> _answers = [];
    private readonly StringBuilder _log = new();

    private GameProcess(string dataFolder, Uri gameCenter)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tollvane.GameChild.dll"));
        start.ArgumentList.Add(dataFolder);
        start.ArgumentList.Add(gameCenter.ToString());
        _process = Process.Start(start) ?? throw new InvalidOperationException("The game process did not start.");
        _process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && (text.StartsWith("= ", StringComparison.Ordinal) || text.StartsWith("! ", StringComparison.Ordinal)))
            {
                _answers.Add(text);
            }
        };
        _process.ErrorDataReceived += (_, line) =>
        {
            lock (_log)
            {
                _log.AppendLine(line.Data);
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The state the game answered last.</summary>
    public JsonObject State { get; private set; } = [];

    /// <summary>Starts the game and waits until its board is up.</summary>
    public static GameProcess Start(string dataFolder, Uri gameCenter)
    {
        var game = new GameProcess(dataFolder, gameCenter);
        try
        {
            game.State = game.NextAnswer("the start");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Sends one command and waits for its answer; a state answer becomes <see cref="State"/>.</summary>
    public JsonObject Send(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        var answer = NextAnswer(command);
        if (answer.ContainsKey("board"))
        {
            State = answer;
        }

        return answer;
    }

    /// <summary>Closes the game as its window would, and waits for the process to end.</summary>
    public void Quit()
    {
        Send("quit");
        if (!_process.WaitForExit(s_answerWait))
        {
            throw new TimeoutException("The game did not exit after it quit.\n" + LogTail());
        }

        Assert.True(_process.ExitCode == 0, $"The game exited with {_process.ExitCode}.\n{LogTail()}");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
        _answers.Dispose();
    }

    private JsonObject NextAnswer(string what)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < s_answerWait)
        {
            if (_answers.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
            {
                return line.StartsWith("= ", StringComparison.Ordinal)
                    ? (JsonObject)JsonNode.Parse(line[2..])!
                    : throw new InvalidOperationException($"The game failed at '{what}': {line[2..]}\n{LogTail()}");
            }

            if (_process.HasExited)
            {
                // The last lines may still be on their way from the pipe: wait for them once, then judge.
                _process.WaitForExit();
                if (_answers.Count > 0)
                {
                    continue;
                }

                throw new InvalidOperationException($"The game exited with {_process.ExitCode} before answering '{what}'.\n{LogTail()}");
            }
        }

        throw new TimeoutException($"The game did not answer '{what}' in {s_answerWait.TotalSeconds:0} s.\n{LogTail()}");
    }

    // The SDK's lines, warnings and errors, then the last lines of all: the game's own chatter would bury them.
    private string LogTail()
    {
        string[] lines;
        lock (_log)
        {
            lines = _log.ToString().Split('\n');
        }

        var notable = lines.Where(l => l.Contains("[NimbraSDK]", StringComparison.Ordinal) || l.StartsWith("[Warning]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal));
        return string.Join('\n', notable.TakeLast(60)) + "\n…\n" + string.Join('\n', lines.TakeLast(15));
    }
}
