/*
 * Pins down how RaycastFocus turns a single touch into a searched word. A ray is fixed when the
 * finger comes down, the lift is compared with that position, and the collider hit leads to a
 * holder whose label text goes into the search field and on to the controller. Each test builds
 * its own PickingRig, which has registered, run out the throttle and cleared its log, so
 * submissions and log lines start from nothing. A second tap in the same rig would meet the
 * throttle again, which is why some tests use two rigs.
 */
using System.Numerics;
using Lexicosmos.App.Selection;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Selection;

public class RaycastFocusTests
{
    /// <summary>
    /// The middle of the rig's 800 × 600 screen. From the camera at (0, 0, -600) the ray through it
    /// runs along x = y = 0.
    /// </summary>
    static readonly Vector2 Centre = new(400, 300);

    /// <summary>
    /// Each step is one frame, with its offset in pixels from Centre. Only the first and last
    /// positions decide: straying 60 pixels and returning still picks, while lifting 0.1 pixel away
    /// does not, as there is no tolerance.
    /// </summary>
    public static TheoryData<string, (TouchPhase phase, float dx, float dy)[], bool> Paths => new()
    {
        { "down and up on one pixel", [(TouchPhase.Began, 0, 0), (TouchPhase.Ended, 0, 0)], true },
        { "held still, then lifted", [(TouchPhase.Began, 0, 0), (TouchPhase.Stationary, 0, 0), (TouchPhase.Stationary, 0, 0), (TouchPhase.Ended, 0, 0)], true },
        { "wanders and comes back before lifting", [(TouchPhase.Began, 0, 0), (TouchPhase.Moved, 25, -10), (TouchPhase.Moved, 60, 5), (TouchPhase.Ended, 0, 0)], true },
        { "lifted one pixel to the right", [(TouchPhase.Began, 0, 0), (TouchPhase.Moved, 1, 0), (TouchPhase.Ended, 1, 0)], false },
        { "lifted one pixel up", [(TouchPhase.Began, 0, 0), (TouchPhase.Ended, 0, 1)], false },
        { "lifted a tenth of a pixel away", [(TouchPhase.Began, 0, 0), (TouchPhase.Ended, 0.1f, 0)], false },
        { "never lifted", [(TouchPhase.Began, 0, 0), (TouchPhase.Stationary, 0, 0), (TouchPhase.Moved, 0, 0)], false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void OnlyATouchThatLiftsWhereItCameDownPicksTheLabel(string _, (TouchPhase phase, float dx, float dy)[] path, bool picks)
    {
        var rig = new PickingRig();
        rig.AddWordPoint("queen", new Vector3(0, -40, 0)); // its picking box sits on the screen centre
        foreach (var (phase, dx, dy) in path) rig.Finger(phase, Centre + new Vector2(dx, dy));

        Assert.Equal(picks ? "queen" : "", rig.SearchField.Text);
        Assert.Equal(picks ? "queen" : "", rig.Controller.word);
        // The count would reveal a word submitted twice, which the text and the controller's word
        // cannot show.
        Assert.Equal(picks ? 1 : 0, rig.Submissions);
    }

    [Fact]
    public void APickLogsTheTouchCountTheHitAndTheSubmissionInOrder_TheRepeatingLinesAtDebug()
    {
        var rig = new PickingRig();
        rig.AddWordPoint("queen", new Vector3(0, -40, 0));
        rig.Tap(Centre);

        // The count appears twice because a tap takes two frames, one down and one up; the hit is
        // logged on the second. Only five entries are compared, since the accepted search goes on
        // logging.
        Assert.Equal(
        [
            new LogEntry(LogLevel.Debug, "Touch count: 1"), new LogEntry(LogLevel.Debug, "Touch count: 1"),
            new LogEntry(LogLevel.Debug, "Hit: InvisibleCollider"), new LogEntry(LogLevel.Info, "Submitting new word!"),
            new LogEntry(LogLevel.Info, "queen"),
        ], rig.Log.Entries.Take(5).ToArray());
    }

    [Fact]
    public void WithDebugLinesOffAPickLogsOnlyTheSubmission()
    {
        var rig = new PickingRig();
        // Set after the rig is built and before the tap, so it filters just the lines of the pick.
        rig.Log.MinimumLevel = LogLevel.Info;
        rig.AddWordPoint("queen", new Vector3(0, -40, 0));
        rig.Tap(Centre);

        Assert.Equal(["Submitting new word!", "queen"], rig.Log.Lines.Take(2).ToArray());
        Assert.Equal("queen", rig.Controller.word);
    }

    /// <summary>
    /// The camera moves between down and up while the finger stays on its pixel. At x = 0 the
    /// screen centre looks at "queen", and at x = 1000 it looks at "prince", so the word picked
    /// tells which moment the ray belongs to.
    /// </summary>
    [Fact]
    public void TheRayIsFixedWhenTheTouchBegins()
    {
        var rig = new PickingRig();
        rig.AddWordPoint("queen", new Vector3(0, -40, 0));
        rig.AddWordPoint("prince", new Vector3(1000, -40, 0));

        // Down over "queen", then the camera flies over "prince" before the finger lifts.
        rig.Finger(TouchPhase.Began, Centre);
        rig.CameraObject.Transform.Position = new Vector3(1000, 0, -600);
        rig.Finger(TouchPhase.Ended, Centre);
        Assert.Equal("queen", rig.Controller.word);

        // Down over empty space; the camera then brings "prince" under the finger: nothing is picked.
        var other = new PickingRig();
        other.AddWordPoint("prince", new Vector3(1000, -40, 0));
        other.Finger(TouchPhase.Began, Centre);
        other.CameraObject.Transform.Position = new Vector3(1000, 0, -600);
        other.Finger(TouchPhase.Ended, Centre);
        Assert.Equal("", other.Controller.word);
        // No hit at all, rather than a hit that was refused: the ray from the first position met
        // nothing.
        Assert.Null(other.Focus.LastHit);
    }

    /// <summary>
    /// Ways in which the collider hit can relate to an "InvisibleCollider". The holder is the
    /// parent when the hit object is that box or sits beside it, and the hit object itself when the
    /// box is its child. Without such a box, or without a parent above it, there is no holder.
    /// </summary>
    public enum Shape { PickingBox, BodyBesideTheBox, ColliderOnTheHolder, Unrelated, BoxWithoutParent }

    [Theory]
    [InlineData(Shape.PickingBox, "InvisibleCollider", "queen")]
    [InlineData(Shape.BodyBesideTheBox, "Body", "queen")]
    [InlineData(Shape.ColliderOnTheHolder, "queen", "queen")]
    [InlineData(Shape.Unrelated, "Asteroid belt", "")]
    [InlineData(Shape.BoxWithoutParent, "InvisibleCollider", "")]
    public void TheLabelHolderIsFoundByTheInvisibleColliderRules(Shape shape, string hitName, string picked)
    {
        var rig = new PickingRig();
        var s = rig.Scene;
        switch (shape)
        {
            case Shape.PickingBox:
                rig.AddWordPoint("queen", new Vector3(0, -40, 0));
                break;
            case Shape.BodyBesideTheBox:
                // The body lies 100 units to +x of the holder: put it on the centre, the box far off-screen.
                var holder = rig.AddWordPoint("queen", new Vector3(-100, 0, 0));
                // Moved away and not removed, because its presence beside the body is what marks
                // the parent as the holder.
                holder.Find("InvisibleCollider")!.Transform.LocalPosition = new Vector3(0, 5000, 0);
                break;
            case Shape.ColliderOnTheHolder:
                var own = s.CreateObject("queen");
                own.AddComponent<SphereCollider>().Radius = 20;
                // 5000 units up, it satisfies the rule without getting in the way of the ray.
                own.CreateChild("InvisibleCollider", new Vector3(0, 5000, 0));
                own.CreateChild("Label").AddComponent<TextLabel>().Text = "queen";
                break;
            case Shape.Unrelated:
                var belt = s.CreateObject("Space").CreateChild("Asteroid belt");
                belt.AddComponent<SphereCollider>().Radius = 20;
                // The label shows that having one is not enough: with no picking box near, "rock"
                // must not be picked.
                belt.CreateChild("Label").AddComponent<TextLabel>().Text = "rock";
                break;
            case Shape.BoxWithoutParent:
                s.CreateObject("InvisibleCollider").AddComponent<SphereCollider>().Radius = 20;
                break;
        }

        rig.Tap(Centre);

        // The hit is recorded even when it leads to no word, so the last two shapes still report a
        // name here.
        Assert.Equal(hitName, rig.Focus.LastHit?.Name);
        Assert.Equal(picked, rig.Controller.word);
        Assert.Equal(picked, rig.SearchField.Text);
        Assert.Equal(picked != "" ? 1 : 0, rig.Submissions);
        Assert.Equal(picked == "" ? null : picked, rig.Focus.FocusablePointTag?.Text);
    }

    [Fact]
    public void TheFirstActiveLabelOfTheHolderGivesTheWord()
    {
        var rig = new PickingRig();
        var holder = rig.AddWordPoint("queen", new Vector3(0, -40, 0));
        // An inactive label is passed over, so the word becomes "Queen" from the second label. The
        // capital also proves that the text is used and not the holder's name, "queen".
        holder.Find("Label")!.SetActive(false);
        holder.CreateChild("Shown").AddComponent<TextLabel>().Text = "Queen";
        var bare = new PickingRig();
        var unlabelled = bare.AddWordPoint("king", new Vector3(0, -40, 0));
        // With its only label inactive the holder has no word to offer, and its name "king" is no
        // substitute.
        unlabelled.Find("Label")!.SetActive(false);

        rig.Tap(Centre);
        bare.Tap(Centre);

        Assert.Equal("Queen", rig.Controller.word);
        Assert.Equal("", bare.Controller.word);
        Assert.Equal(0, bare.Submissions);
    }

    [Fact]
    public void TwoFingersPickNothingAndLogNoTouchCount()
    {
        var rig = new PickingRig();
        rig.AddWordPoint("queen", new Vector3(0, -40, 0));
        // One finger comes down and lifts exactly on the word, which alone would be a pick; the
        // second finger rules it out.
        rig.Frame(new Touch(0, Centre, Vector2.Zero, TouchPhase.Began), new Touch(1, Centre + new Vector2(100, 0), Vector2.Zero, TouchPhase.Began));
        rig.Frame(new Touch(0, Centre, Vector2.Zero, TouchPhase.Ended), new Touch(1, Centre + new Vector2(100, 0), Vector2.Zero, TouchPhase.Ended));
        Assert.Empty(rig.Log.Lines);
        Assert.Equal("", rig.Controller.word);
    }

    [Fact]
    public void AMouseClickWithoutTouchesLogsItsPositionButPicksNothing()
    {
        var rig = new PickingRig();
        rig.AddWordPoint("queen", new Vector3(0, -40, 0));
        rig.Scene.Step(1f / 60f, new RawInput { MousePosition = Centre, LeftButton = true, Touches = [] });
        rig.Scene.Step(1f / 60f, new RawInput { MousePosition = Centre, LeftButton = false, Touches = [] });
        // One line for two frames: the press is logged and the release is not. The mouse alone
        // does not pick here, as the component acts on touches.
        Assert.Equal(["Mouse down at (400, 300)"], rig.Log.Lines.ToArray());
        Assert.Equal("", rig.Controller.word);
    }

    [Fact]
    public void AFingerNeverSeenBeginningRepeatsTheLastTapEachFrame()
    {
        // After a tap the flag stays set; a finger left over from two that came down together is never
        // seen beginning, so its frames re-run the test on the stored positions and re-submit the word.
        var rig = new PickingRig();
        rig.AddWordPoint("queen", new Vector3(0, -40, 0));
        rig.Tap(Centre);
        rig.Frame(new Touch(0, Centre, Vector2.Zero, TouchPhase.Began), new Touch(1, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began));
        rig.Frame(new Touch(1, new Vector2(150, 100), Vector2.Zero, TouchPhase.Moved));
        rig.Frame(new Touch(1, new Vector2(190, 120), Vector2.Zero, TouchPhase.Moved));
        // One submission from the tap, none from the frame with two fingers, and one from each of
        // the two frames in which the second finger is alone. Where that finger moves has no
        // influence.
        Assert.Equal(3, rig.Submissions);
        Assert.Equal("queen", rig.SearchField.Text);
    }

    [Fact]
    public void AMissedRayPicksNothing()
    {
        var rig = new PickingRig();
        var point = rig.AddWordPoint("queen", new Vector3(0, -40, 0));
        // 380 pixels left of the centre and 280 above it, well outside the picking box.
        rig.Tap(new Vector2(20, 580));
        Assert.Equal("", rig.Controller.word);
        Assert.Null(rig.Focus.LastHit);
        Assert.NotNull(point);
    }

    [Fact]
    public void ALabelSeenOnScreenIsPickedWhereItIsDrawn()
    {
        var rig = new PickingRig();
        var point = rig.AddWordPoint("duke", new Vector3(-250, 120, 300));
        // Off-centre and 900 units deep instead of 600, so the projection to the screen and the
        // ray back must agree. The picking box shares the label's offset of 40 units, so a ray
        // through the label's position meets it.
        rig.Tap(rig.ScreenOf(point.Find("Label")!.Transform.Position));
        Assert.Equal("duke", rig.Controller.word);
    }
}
