namespace Tollvane.Online.Bootstrap;

/// <summary>
/// One read of the SDK configuration file, advanced by the bootstrap once a frame until it is done, fails or its
/// time is up. On the desktop the small file is read in one step on the first advance.
/// </summary>
public class SdkConfigRead(string path)
{
    public string Path { get; } = path;

    /// <summary>The file's text once the read succeeded.</summary>
    public string? Text { get; protected set; }

    /// <summary>Why the read failed, or null.</summary>
    public string? Error { get; protected set; }

    /// <summary>Moves the read on; true once it has finished, with <see cref="Text"/> or <see cref="Error"/>.</summary>
    public virtual bool Advance()
    {
        try
        {
            Text = File.ReadAllText(Path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Error = error.Message;
        }

        return true;
    }

    /// <summary>Gives up a read that is still running.</summary>
    public virtual void Abort()
    {
    }

    /// <summary>Lets go of whatever the read holds; called in every case.</summary>
    public virtual void Release()
    {
    }
}
