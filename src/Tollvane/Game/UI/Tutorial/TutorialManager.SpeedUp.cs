using System.Collections;

namespace Tollvane.Game.UI.Tutorial;

public sealed partial class TutorialManager
{
    private IEnumerator SpeedUpStep()
    {
        Warn("no speed-up dialog in this build");
        yield break;
    }
}
