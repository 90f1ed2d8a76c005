/*
 * Starts the whole game on an empty data folder, waits for the SDK's toast and then compares
 * canvas sorting orders, so the layering is checked on the canvases the running game has built.
 */
using Object = Tollvane.Engine.Scenes.Object;
using Tollvane.Engine.UI;
using Tollvane.Kiln.Ui;

namespace Tollvane.Tests.Online.Kiln;

/// <summary>The SDK's signed-in notice over the real game scene: under every dialog, over the HUD's buttons.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class KilnNoticeOverGameTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tollvane-kiln-notice-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_signed_in_notice_of_a_first_start_never_draws_over_a_game_dialog()
    {
        using var device = new FullGameDevice(Path.Combine(_root, "a"), Path.Combine(_root, "gamecenter.db"));
        device.Start();
        var screens = Object.FindObjectOfType<KilnScreens>()!;
        // Start does not wait for the toast, so frames are stepped here until it has its text.
        device.Until(() => screens.ToastText is not null, "the signed-in notice");

        var canvases = new List<Canvas>();
        // Inactive canvases are included so that a dialog that is not open is compared too.
        Object.FindObjectsOfType(canvases, includeInactive: true);
        var notice = Assert.Single(canvases, c => c.gameObject.name == "KilnToast");
        var dialogs = canvases.Where(c => c.gameObject.name.EndsWith("Dialog", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list; these two names prove that the suffix filter found
        // dialogs.
        Assert.Contains(dialogs, c => c.gameObject.name == "OfflineDialog");
        Assert.Contains(dialogs, c => c.gameObject.name == "ShopDialog");
        Assert.All(dialogs, d => Assert.True(d.sortingOrder > notice.sortingOrder, $"{d.gameObject.name} draws under the notice"));
        Assert.True(notice.sortingOrder > Assert.Single(canvases, c => c.gameObject.name == "HudButtons").sortingOrder);
    }

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }
}
