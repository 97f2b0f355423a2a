/*
 * Feeds queued pointer samples to a FingerOnUI and checks which of its two pictures is active,
 * where it sits and how far it has shrunk. The constructor wires a new component into a new
 * BoardStage for each test. Tests enqueue samples through the static Pointer and then run the
 * stage with Frames or Wait, so a press has to be queued before the frames that should see it.
 */
using System.Numerics;
using Engine;
using Glintrow.Tests.Game.Board;
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.Utilities.UI;

namespace Glintrow.Tests.Sdk.Utilities;

[Collection(SharedStateCollection.Name)]
public sealed class FingerOnUITests : IDisposable
{
    readonly BoardStage stage = new();
    readonly FingerOnUI finger;

    public FingerOnUITests()
    {
        finger = stage.Add<FingerOnUI>("Finger");
        finger.movingUI = new Node("Moving", finger.Node);
        finger.hoveringImage = new Node("Hover", finger.movingUI).Add<Image>();
        finger.onMouseDownImage = new Node("Down", finger.movingUI).Add<Image>();
        finger.scalingDownAmount = 0.2f;
        finger.scalingSpeed = 1;
        // Running frames before any input brings the component to its idle state, which the first
        // test asserts before it presses.
        stage.Frames();
    }

    public void Dispose()
    {
        // The release is handled while the component still exists, so a press left open by a
        // failed assertion is not carried into the next test.
        Pointer.Enqueue(new PointerSample(PointerPhase.Up, Vector2.Zero));
        stage.Frames();
        stage.Dispose();
    }

    static void Press(PointerPhase phase, Vector2 at) => Pointer.Enqueue(new PointerSample(phase, at));

    [Fact]
    public void Pressing_swaps_the_picture_and_shrinks_it_by_no_more_than_the_set_amount_until_release()
    {
        Assert.True(finger.hoveringImage.Node.ActiveSelf);
        Assert.False(finger.onMouseDownImage.Node.ActiveSelf);

        Press(PointerPhase.Down, new Vector2(120, 300));
        stage.Frames();
        Assert.Equal(Renderer.ScreenToWorld(new Vector2(120, 300)), finger.movingUI.WorldPosition);
        Assert.False(finger.hoveringImage.Node.ActiveSelf);
        Assert.True(finger.onMouseDownImage.Node.ActiveSelf);

        stage.Wait(1);
        // The change stops at scalingDownAmount, so the scale settles at 1 - 0.2 = 0.8.
        Assert.Equal(0.2f, finger.CurrentScaleChanges, 4);
        Assert.Equal(0.8f, finger.onMouseDownImage.Node.Scale.X, 4);

        Press(PointerPhase.Up, new Vector2(140, 310));
        stage.Wait(1);
        Assert.Equal(0f, finger.CurrentScaleChanges, 4);
        Assert.Equal(Vector2.One, finger.hoveringImage.Node.Scale);
        Assert.True(finger.hoveringImage.Node.ActiveSelf);
        Assert.False(finger.onMouseDownImage.Node.ActiveSelf);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_ends_on_the_hovering_picture()
    {
        Press(PointerPhase.Down, new Vector2(50, 50));
        Press(PointerPhase.Up, new Vector2(50, 50));
        stage.Frames();

        Assert.True(finger.hoveringImage.Node.ActiveSelf);
        Assert.False(finger.onMouseDownImage.Node.ActiveSelf);
    }
}
