/*
 * Exercises the gift code dialog through its input field, its buttons and the Enter key, with the
 * bridge scripted by GiftCodeTestBed. A test opens the view, types and claims, then reads the
 * banner, the calls that reached the bridge and the state of the controls. The dialog's template
 * has to be registered before the first open, which the constructor does.
 */
using Tollvane.Content.Common;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Online.GiftCode;

namespace Tollvane.Tests.Online.GiftCode;

[Collection(StaticStateCollection.Name)]
public sealed class GiftCodeViewTests : IDisposable
{
    private readonly GiftCodeTestBed _bed = new();

    public GiftCodeViewTests() => GiftCodeTemplate.Register();

    public void Dispose()
    {
        Resources.Unregister(GiftCodeView.GiftCodeTemplatePath);
        _bed.Dispose();
    }

    private GiftCodeView Open()
    {
        GiftCodeView.OpenView();
        // The tests use the dialog after one full frame, by which time its field has the focus.
        _bed.Sdk.Frame();
        return Assert.IsType<GiftCodeView>(GiftCodeView.Instance);
    }

    [Fact]
    public void A_granted_code_clears_the_field_and_a_refused_one_keeps_it_for_correction()
    {
        var view = Open();
        var input = view.GiftCodeInput!;
        Assert.True(input.isFocused);
        // The blanks are there to be trimmed: the bridge must receive "WELCOME100" without them.
        input.text = " WELCOME100 ";
        view.OnClickClaim();
        // The second click lands while the first redeem is waiting and must not send another.
        view.OnClickClaim();

        Assert.Equal(1, _bed.RedeemCalls);
        Assert.Equal("WELCOME100", _bed.Bridge.CallsTo("redeemCode")[0].Args[0]);
        Assert.False(view.ClaimButton!.interactable);
        view.OnClickClose();
        _bed.Sdk.Frame();
        // Closing is ignored while an outcome is pending, and the frame in between would have let
        // a real close take effect.
        Assert.Same(view, GiftCodeView.Instance);

        _bed.Answer(GiftCodeTestBed.Granted("rdm_1", 100));
        Assert.Equal("Rewards have been delivered: Diamonds x100", _bed.Message);
        Assert.Equal(string.Empty, input.text);
        Assert.True(view.ClaimButton.interactable);
        Assert.True(input.interactable);

        input.text = "NOPE";
        view.OnClickClaim();
        _bed.Answer(GiftCodeTestBed.Refused("SERVER_REJECTED", "Gift code not found"));
        // The banner shows the game's own wording for the refusal, not the server's text.
        Assert.Equal("This gift code is not valid.", _bed.Message);
        Assert.Equal("NOPE", input.text);
        Assert.True(input.isFocused);
    }

    [Theory]
    [InlineData("   ", "Enter a gift code first.")]
    [InlineData("", "Enter a gift code first.")]
    public void A_blank_code_is_answered_without_a_redeem(string typed, string message)
    {
        var view = Open();
        view.GiftCodeInput!.text = typed;
        view.OnClickClaim();
        Assert.Equal(message, _bed.Message);
        Assert.Equal(0, _bed.RedeemCalls);
    }

    [Fact]
    public void Enter_in_the_field_claims()
    {
        var view = Open();
        // Text goes in through the host and not through the field's property, so this works only
        // if opening the dialog gave the field the focus. The frame that follows takes in the text
        // before Return is pressed.
        _bed.Sdk.Host.TypeText("merge500");
        _bed.Sdk.Frame();
        _bed.Sdk.Host.PressKey(Tollvane.Engine.Inputs.KeyCode.Return);
        _bed.Sdk.Frame();
        Assert.Equal(1, _bed.RedeemCalls);
        Assert.Equal("merge500", _bed.Bridge.CallsTo("redeemCode")[0].Args[0]);
        Assert.False(view.GiftCodeInput!.interactable);
    }

    [Fact]
    public void Reopening_makes_a_fresh_dialog_whose_canvases_keep_counting_up_from_5000()
    {
        var first = Open();
        first.GiftCodeInput!.text = "ABC";
        // Read before the close, because the first dialog is gone after it.
        var firstOrder = first.GetComponent<Canvas>()!.sortingOrder;
        GiftCodeView.CloseView();
        _bed.Sdk.Frame();
        Assert.Null(GiftCodeView.Instance);

        var second = Open();
        Assert.NotSame(first, second);
        Assert.Equal(string.Empty, second.GiftCodeInput!.text);
        Assert.True(firstOrder >= TollvaneOnlineUiHost.BaseSortingOrder);
        // Strictly greater, so closing a dialog does not hand its sorting order to the next one.
        Assert.True(second.GetComponent<Canvas>()!.sortingOrder > firstOrder);
    }
}
