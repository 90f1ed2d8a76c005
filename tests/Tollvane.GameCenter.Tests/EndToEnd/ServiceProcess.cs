/*
 * Starts the game center as a child process, waits until it answers its readiness probe, and ends
 * it abruptly on request. The arguments and port are fixed at construction, so Start after Kill
 * brings the service back at the same address on the same database. Call Start only when no
 * process is running, since it overwrites _process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tollvane.GameCenter.Tests.EndToEnd;

/// <summary>The service as its own process on a loopback port, as `dotnet run` starts it; killed like a crash.</summary>
public sealed class ServiceProcess : IDisposable
{
    private readonly string[] _args;
    /// <summary>
    /// Null before the first Start and after Kill, which lets Kill and Dispose be called
    /// repeatedly.
    /// </summary>
    private Process? _process;

    public ServiceProcess(string database, int? port = null, params string[] settings)
    {
        Port = port ?? FreePort();
        // Url is built from Port, so Port has to be assigned first.
        _args = ["--database", database, "--urls", Url.ToString(), .. settings];
    }

    /// <summary>A command that runs the service under, e.g. ["taskset", "-c", "0"]; none by default.</summary>
    public string[] Wrapper { get; init; } = [];

    public int? ProcessId => _process?.Id;

    public int Port { get; }

    public Uri Url => new($"http://127.0.0.1:{Port}/");

    public void Start()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tollvane.GameCenter.dll");
        var start = new ProcessStartInfo(Wrapper.Length > 0 ? Wrapper[0] : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With the wrapper taskset -c 0 the command becomes "taskset -c 0 dotnet", then the dll;
        // without one, the appended null is dropped by OfType and dotnet is the program itself.
        foreach (var arg in Wrapper.Skip(1).Append(Wrapper.Length > 0 ? "dotnet" : null).OfType<string>())
        {
            start.ArgumentList.Add(arg);
        }

        start.ArgumentList.Add(dll);
        foreach (var arg in _args)
        {
            start.ArgumentList.Add(arg);
        }

        _process = Process.Start(start)!;
        // The output is discarded but must be drained: a full pipe would block the service.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"The game center exited with {_process.ExitCode} while starting.");
            }
            // A refused connection or a probe over its 2 s limit only means "not ready yet", so
            // both are swallowed and the loop goes on.
            try
            {
                if (probe.GetAsync(new Uri(Url, "readyz")).GetAwaiter().GetResult().IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }

            Thread.Sleep(50);
        }

        throw new InvalidOperationException("The game center did not become ready in 60 s.");
    }

    /// <summary>Ends the process at once, as SIGKILL does: no request finishes, nothing is flushed.</summary>
    public void Kill()
    {
        if (_process is { HasExited: false } process)
        {
            process.Kill(entireProcessTree: true);
            // Waiting for the end matters to a restart, which needs the port free again.
            process.WaitForExit();
        }

        _process?.Dispose();
        _process = null;
    }

    public void Dispose() => Kill();

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port; disposing the listener frees it for the
        // service.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
