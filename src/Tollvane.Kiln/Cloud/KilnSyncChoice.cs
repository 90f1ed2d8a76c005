namespace Tollvane.Kiln.Cloud;

/// <summary>What the cloud save does with a local and a remote snapshot that differ.</summary>
public enum KilnSyncChoice
{
    /// <summary>Nothing changed on either side since the last agreement.</summary>
    InSync,

    /// <summary>Upload the local snapshot.</summary>
    UseLocal,

    /// <summary>Apply the remote snapshot.</summary>
    UseRemote,

    /// <summary>Both sides hold progress made apart: the player chooses.</summary>
    AskPlayer,
}
