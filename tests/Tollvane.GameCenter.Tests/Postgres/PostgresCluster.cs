/*
 * Provides real PostgreSQL databases to the tests from one server that is started on first use.
 * Instance runs Start once: it finds the binaries, creates and configures a cluster in a temporary
 * folder, starts the server and leaves a watcher process behind to clean up. Tests then call
 * NewDatabase and share nothing but the server. Commands go through Run, which changes the user
 * when the tests run as root.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Tollvane.GameCenter.Tests.Postgres;

/// <summary>
/// One throwaway PostgreSQL cluster for the whole test run: initdb into a temporary folder, the server on a free
/// loopback port, everything removed when the process ends. Run as root, the server runs as "nobody", since
/// PostgreSQL refuses root. A machine that cannot run it fails the tests that need it, with the reason.
/// </summary>
public sealed class PostgresCluster
{
    /// <summary>
    /// Lazy lets one thread run Start while the others wait, and it keeps an exception: if
    /// PostgreSQL is missing, later tests get the same error without another try.
    /// </summary>
    private static readonly Lazy<PostgresCluster> s_shared = new(Start);
    private static int s_databases;

    private readonly string _folder;
    private readonly string _bin;
    private readonly bool _asNobody;

    private PostgresCluster(string folder, string bin, int port, bool asNobody)
    {
        _folder = folder;
        _bin = bin;
        Port = port;
        _asNobody = asNobody;
    }

    public int Port { get; }

    public static PostgresCluster Instance => s_shared.Value;

    /// <summary>A new empty database on the shared cluster; its connection string.</summary>
    public string NewDatabase()
    {
        // The counter is incremented atomically because test classes run in parallel. An
        // identifier cannot be a query parameter, so the name is put into the SQL and is made of
        // letters, digits and underscores only.
        var name = $"gc_test_{Environment.ProcessId}_{Interlocked.Increment(ref s_databases)}";
        // CREATE DATABASE needs a connection to an existing database; initdb always makes
        // "postgres".
        using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            create.ExecuteNonQuery();
        }

        return ConnectionString(name);
    }

    public string ConnectionString(string database) => $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database};Pooling=true;Timeout=10";

    private static PostgresCluster Start()
    {
        var bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed: no initdb under /usr/lib/postgresql/*/bin or on PATH. Install it (apt-get install postgresql) to run the game center's PostgreSQL tests.");
        var asNobody = Environment.UserName == "root";
        var folder = Path.Combine(Path.GetTempPath(), "tollvane-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        var data = Path.Combine(folder, "data");
        if (asNobody)
        {
            // Must come before initdb, which runs as nobody and has to create the data folder in
            // here.
            Run("chown", ["-R", "nobody", folder], asNobody: false);
        }

        var port = FreePort();
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync"], asNobody);
        // The last setting of a name wins in postgresql.conf, so appending overrides the defaults.
        // Durability is switched off for speed, as the data never outlives the run. The socket
        // goes into our folder because the default one may not be writable for this user.
        File.AppendAllText(Path.Combine(data, "postgresql.conf"),
            $"\nlisten_addresses = '127.0.0.1'\nport = {port}\nunix_socket_directories = '{folder}'\nfsync = off\nsynchronous_commit = off\nfull_page_writes = off\nmax_connections = 300\n");
        // With -w the command returns only when the server accepts connections, or fails after 60
        // s, so NewDatabase can connect at once.
        Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "start"], asNobody);
        var cluster = new PostgresCluster(folder, bin, port, asNobody);
        cluster.WatchOwner();
        return cluster;
    }

    // The test host may end without running its exit handlers: a watcher outside it stops the server and removes the
    // folder once this process is gone, however it went.
    private void WatchOwner()
    {
        var pgCtl = Path.Combine(_bin, "pg_ctl");
        // The server belongs to nobody when started by root, and pg_ctl refuses to run as root, so
        // stopping needs the same change of user as starting.
        var stop = _asNobody ? $"setpriv --reuid=nobody --regid=nogroup --clear-groups '{pgCtl}'" : $"'{pgCtl}'";
        // kill -0 sends no signal and only tests whether the process exists. An immediate stop
        // skips the final checkpoint, which is pointless for a folder removed right after.
        var script = $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 0.5; done; {stop} -D '{Path.Combine(_folder, "data")}' -m immediate stop >/dev/null 2>&1; rm -rf '{_folder}'";
        // A session of its own keeps the watcher alive when the test host's terminal or process
        // group is signalled.
        var start = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["sh", "-c", script])
        {
            start.ArgumentList.Add(a);
        }

        // Disposing releases only our handle; the watcher runs on.
        Process.Start(start)?.Dispose();
    }

    internal static string? FindBin()
    {
        // Sorted as text in descending order, so 16 is tried before 14; a version folder without
        // initdb, such as a client-only install, is passed over.
        var installed = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(d => d, StringComparer.Ordinal).Select(d => Path.Combine(d, "bin")).FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")))
            : null;
        if (installed is not null)
        {
            return installed;
        }

        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "initdb")))
            {
                // An initdb on PATH may be a link into the real folder. The link is followed to
                // its end because pg_ctl is expected beside the real file; a plain file resolves
                // to null and its own path is used.
                return Path.GetDirectoryName(Path.GetFullPath(new FileInfo(Path.Combine(dir, "initdb")).ResolveLinkTarget(true)?.FullName ?? Path.Combine(dir, "initdb")));
            }
        }

        return null;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void Run(string program, string[] args, bool asNobody)
    {
        // For nobody, setpriv becomes the program, and the real one follows its options as an
        // argument.
        var start = new ProcessStartInfo(asNobody ? "setpriv" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asNobody)
        {
            foreach (var a in (string[])["--reuid=nobody", "--regid=nogroup", "--clear-groups", program])
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // A fixed locale makes initdb's cluster and the error texts independent of the machine's
        // settings.
        start.Environment["LC_ALL"] = "C";
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"'{program}' did not start.");
        // Both streams are read while the program runs; otherwise a full pipe could block it until
        // the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"'{program}' did not finish in two minutes.");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"PostgreSQL could not be started: '{Path.GetFileName(program)}' exited with {process.ExitCode}: {error.Result}{output.Result}");
        }
    }
}
