/*
 * Tests the message panel on a bare headless host, with the manager, panel and text object wired
 * by hand instead of loaded from a scene. Messages go through MessageManagerExtension.ShowMessage,
 * which must also cope when no manager exists.
 */
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Tests.Game.UI;

[Collection(StaticStateCollection.Name)]
public sealed class MessageManagerTests
{
    [Fact]
    public void A_second_message_replaces_the_text_and_stays_one_to_two_seconds_after_it()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("MessageManager").AddComponent<MessageManager>();
        var panel = new GameObject("Panel");
        manager._TransformMessageHud = panel.transform;
        manager._MessageText = new GameObject("Text").AddComponent<Text>();
        panel.SetActive(false);

        MessageManagerExtension.ShowMessage("Payment cancelled.");
        host.RunFor(0.5);
        MessageManagerExtension.ShowMessage("Received 120 Diamonds");
        // This is 1.4 s after the first message but only 0.9 s after the second, so the panel must
        // still be up. The next 1.2 s bring the second message to 2.1 s, past its limit.
        host.RunFor(0.9);

        Assert.True(panel.activeSelf);
        Assert.Equal("Received 120 Diamonds", manager._MessageText.text);
        host.RunFor(1.2);
        Assert.False(panel.activeSelf);
        Assert.False(manager._IsEnableMessage);

        // A message after the panel has hidden must show it again, which proves that the earlier
        // run left no state blocking it.
        MessageManagerExtension.ShowMessage("Payment failed. Please try again.");
        host.StepFrame();
        Assert.True(panel.activeSelf);
    }

    [Fact]
    public void Without_a_message_manager_nothing_is_shown_and_nothing_breaks()
    {
        using var host = new HeadlessHost();

        MessageManagerExtension.ShowMessage("Payment cancelled.");

        Assert.Null(MessageManager.InstanceAwake());
    }
}
