using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tollvane.GameCenter.Store.Http;

/// <summary>
/// What this device holds for a game center service, per account: its device token, the account code it learned
/// (the service keeps only a hash), the name and the current session. One JSON file, written whole and renamed into
/// place; readable only by its owner where the system allows.
/// </summary>
internal sealed class HttpCredentials(string path)
{
    private readonly Lock _gate = new();
    private Dictionary<string, HttpAccountCredentials>? _accounts;

    public string Path { get; } = path;

    public HttpAccountCredentials? Find(string userId)
    {
        lock (_gate)
        {
            return Load().GetValueOrDefault(userId);
        }
    }

    public void Put(HttpAccountCredentials credentials)
    {
        lock (_gate)
        {
            var accounts = Load();
            accounts[credentials.UserId] = credentials;
            Save(accounts);
        }
    }

    private Dictionary<string, HttpAccountCredentials> Load()
    {
        if (_accounts is not null)
        {
            return _accounts;
        }

        _accounts = new Dictionary<string, HttpAccountCredentials>(StringComparer.Ordinal);
        if (!File.Exists(Path))
        {
            return _accounts;
        }

        try
        {
            if (JsonNode.Parse(File.ReadAllText(Path)) is JsonObject root && root["accounts"] is JsonArray list)
            {
                foreach (var node in list.OfType<JsonObject>())
                {
                    if (HttpAccountCredentials.From(node) is { } account)
                    {
                        _accounts[account.UserId] = account;
                    }
                }
            }
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            // A damaged file forgets the devices' tokens: the player signs in again with the account code.
        }

        return _accounts;
    }

    private static void Save(Dictionary<string, HttpAccountCredentials> accounts, string path)
    {
        var list = new JsonArray();
        foreach (var account in accounts.Values)
        {
            list.Add(account.ToJson());
        }

        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            using (var writer = new StreamWriter(stream))
            {
                writer.Write(new JsonObject { ["accounts"] = list }.ToJsonString());
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
        }

        File.Move(temp, path, overwrite: true);
    }

    private void Save(Dictionary<string, HttpAccountCredentials> accounts) => Save(accounts, Path);
}
