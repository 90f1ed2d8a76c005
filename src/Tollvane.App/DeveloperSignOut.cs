using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;
using Tollvane.Game.UI.Hud;
using Tollvane.Online.Core;

namespace Tollvane.App;

/// <summary>
/// The developer aid of --sign-out: once the game scene is in and the SDK is ready, signs out as the settings
/// dialog's button does, so the sign-out and restart can be tried before that dialog exists.
/// </summary>
public sealed class DeveloperSignOut : Behaviour
{
    // A moment to look at the game before it goes.
    private const double SettleSeconds = 2.0;

    private double _readySince = -1;

    public static void Create()
    {
        var holder = new GameObject("DeveloperSignOut");
        DontDestroyOnLoad(holder);
        holder.AddComponent<DeveloperSignOut>();
    }

    protected override void Update()
    {
        if (GameManager.Instance is null || !TollvaneCloudGateway.IsBootstrapReady)
        {
            return;
        }

        if (_readySince < 0)
        {
            _readySince = Time.realtimeSinceStartup;
        }
        else if (Time.realtimeSinceStartup - _readySince >= SettleSeconds)
        {
            Destroy(gameObject);
            SignOutButton.SignOut(null);
        }
    }
}
