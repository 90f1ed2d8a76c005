using Tollvane.Kiln.Ui;

namespace Tollvane.Kiln;

public sealed partial class NimbraSdkKilnBridge
{
    // Main thread: the screens are made once per SDK instance and drawn above the game's own canvases.
    private bool InstallBuiltinUi()
    {
        if (_screens is { IsDestroyed: false })
        {
            return true;
        }

        _screens = KilnScreens.Create(this, _ui);
        return true;
    }
}
