/*
 * Checks PopupManager: opening and closing popups, the backdrop behind them, the back key's stack
 * and the pause and resume hooks. Fixture builds three closed popups, each with a Recorder that
 * counts its notices, and a manager whose hooks only count. The back key is read in physics steps,
 * so PressBack runs a frame of exactly one step, while RunFrames lets the animations finish.
 * Opening with auto-cancel puts a popup on the back stack; a plain Popup stays out of it.
 */
using System.Numerics;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class PopupManagerTests
{
    /// <summary>Counts the notices a popup's content gets.</summary>
    private sealed class Recorder : PopupObjectParent
    {
        public int starts, closes;
        public override void PopupStart() { base.PopupStart(); starts++; }
        public override void PopupDestoryed() => closes++;
    }

    private sealed class Fixture
    {
        public readonly HeadlessHost host = new();
        public readonly PopupManager manager;
        public readonly GameObject back;
        public readonly GameObject[] popups = new GameObject[3];
        public readonly Recorder[] contents = new Recorder[3];
        public int pauses, resumes;

        public Fixture()
        {
            // Locals carry the manager and the backdrop out of the build, since C# does not let a
            // lambda assign readonly fields, even inside the constructor. The array elements can
            // be filled directly.
            PopupManager? made = null;
            GameObject? b = null;
            host.runtime.BuildDeferred(() =>
            {
                b = new GameObject("Back") { };
                for (int i = 0; i < 3; i++)
                {
                    popups[i] = new GameObject("Popup" + i);
                    contents[i] = popups[i].AddComponent<Recorder>();
                    // A closed popup is inactive and at scale zero, the size it grows from when
                    // opened.
                    popups[i].transform.localScale = Vector3.Zero;
                    popups[i].SetActive(false);
                }
                made = new GameObject("PopupManager").AddComponent<PopupManager>();
                made.popupObjects = popups;
                made.backPanel = b;
            });
            manager = made!;
            back = b!;
            // The hooks only count, so the tests can see how often each fires.
            manager.PauseEvent = () => pauses++;
            manager.ResumeEvent = () => resumes++;
            // One frame of exactly one physics step: the manager starts, and the step count of the next frame is plain.
            host.runtime.Step(0.02f, 0.02f);
        }

        /// <summary>
        /// The backdrop is judged by its scale, not by whether it is active.
        /// </summary>
        public bool backShown => back.transform.localScale == Vector3.One;

        /// <summary>A back-key tap in a frame of one physics step (a 1/60 s frame may have none).</summary>
        public void PressBack()
        {
            host.input.TapKey(KeyCode.Escape);
            host.runtime.Step(0.02f, 0.02f);
        }
    }

    [Fact]
    public void TheBackKeyClosesAutoCancelPopupsNewestFirstAndNothingWhenTheStackIsEmpty()
    {
        var f = new Fixture();
        // Nothing has been opened yet, so the key finds an empty stack and must leave it at that.
        f.PressBack();
        Assert.Equal(0, f.manager.PopupActiveCount());

        f.manager.PopupWithAutoCancel(0, ["a"], true);
        // The enum value plus one lands on index 1, the first popup expected to close below.
        f.manager.PopupWithAutoCancel(objectIndex.GaragePopup + 1, [], true);
        f.manager.Popup(2, [], true);
        Assert.Equal(["a"], f.contents[0].myArgs);
        // Popup 2 was opened last but is not on the stack, so the key closes 1 and then 0.
        f.PressBack();
        Assert.Equal((false, true, true), (f.manager.isPopupObjectsAreOpened[1], f.manager.isPopupObjectsAreOpened[0], f.manager.isPopupObjectsAreOpened[2]));
        f.PressBack();
        Assert.Equal(1, f.manager.PopupActiveCount());
        Assert.True(f.backShown, "a popup opened without auto-cancel is still open");
        f.PressBack();
        Assert.True(f.manager.isPopupObjectsAreOpened[2], "the back key does not close a plain popup");
        f.manager.HidePopup(2, true);
        Assert.False(f.backShown);
        // Hiding with animation switches the objects off only when they have shrunk, which takes
        // some frames.
        f.host.RunFrames(31);
        Assert.All(f.popups, p => Assert.False(p.activeSelf));
    }

    [Fact]
    public void TheBackKeyOverAModalScreenClosesThatScreenAndNotThePopupBelow()
    {
        var f = new Fixture();
        f.manager.PopupWithAutoCancel(0, [], false);
        var board = LeaderboardScreen.Open(new LeaderboardView("Stage ranking", []));
        // One press must serve one screen: the first destroys the board, and only the second
        // reaches the popup.
        f.PressBack();
        Assert.True(board.destroyed);
        Assert.True(f.manager.isPopupObjectsAreOpened[0], "the back key reached the popup under the board");
        f.PressBack();
        Assert.False(f.manager.isPopupObjectsAreOpened[0]);
    }

    [Fact]
    public void TheBackdropStaysUntilTheLastOfTwoBackKeyPopupsCloses()
    {
        var f = new Fixture();
        f.manager.PopupWithAutoCancel(0, [], true);
        f.manager.PopupWithAutoCancel(1, [], false);
        f.PressBack();
        Assert.True(f.backShown);
        Assert.True(f.popups[1].activeSelf, "closed without animation: the popup object is left alone");
        f.PressBack();
        Assert.False(f.backShown);
    }

    [Fact]
    public void APopupReopenedWhileItShrinksStaysOpen()
    {
        var f = new Fixture();
        f.manager.Popup(0, [], true);
        f.host.RunFrames(40);
        Assert.Equal(Vector3.One, f.popups[0].transform.localScale);
        f.manager.HidePopup(0, true);
        // Ten frames is partway through the shrink, so popup 0 is opened again while its closing
        // is still running.
        f.host.RunFrames(10);
        f.manager.Popup(0, [], true);
        // Long enough for the old shrink to have ended; if it were still alive it would switch the
        // reopened popup off.
        f.host.RunFrames(40);
        Assert.True(f.popups[0].activeSelf);
        Assert.Equal(Vector3.One, f.popups[0].transform.localScale);
    }

    [Fact]
    public void HideAllLeavesTheBackStackAndTheBackKeyClosesItsPopupAgain()
    {
        var f = new Fixture();
        // Popup 0 pauses and joins the back stack, popup 1 only pauses, so one stack entry remains
        // after everything is hidden.
        f.manager.PopupWithPauseAndAutoCancel(0, [], true);
        f.manager.PopupWithPause(1, [], true);
        Assert.Equal(2, f.pauses);
        f.manager.HidePopupAll();
        Assert.Equal(0, f.manager.PopupActiveCount());
        Assert.True(f.popups[0].activeSelf, "still shrinking");
        // Two popups paused the game, but hiding them together resumes it once.
        Assert.Equal(1, f.resumes);
        Assert.Equal(1, f.manager.backStackCount);
        f.host.RunFrames(31);
        Assert.False(f.popups[0].activeSelf);

        f.PressBack();
        // One notice came from HidePopupAll and the second from the back key, which closes popup 0
        // again through the entry left on the stack.
        Assert.Equal(2, f.contents[0].closes);
        Assert.Equal(0, f.manager.backStackCount);
        // That repeated close must not fire the resume hook a second time.
        Assert.Equal(1, f.resumes);
        f.host.RunFrames(31);
        Assert.False(f.popups[0].activeSelf);
    }

    [Fact]
    public void TheResumeHookFiresWhenTheLastPausingPopupCloses()
    {
        var f = new Fixture();
        f.manager.PopupWithPause(0, [], false);
        f.manager.PopupWithPause(1, [], false);
        f.manager.HidePopup(0, false);
        // Popup 1 still holds the pause, so closing popup 0 may not resume yet.
        Assert.Equal(0, f.resumes);
        f.manager.HidePopup(1, false);
        Assert.Equal(1, f.resumes);
        Assert.Equal(1, f.contents[1].starts);
    }

    [Theory]
    [InlineData(0.01f, 0)] // no physics step in the frame: the press is not seen
    [InlineData(0.02f, 1)]
    [InlineData(0.04f, 2)] // two physics steps: two entries close
    public void TheBackKeyIsReadOncePerPhysicsStep(float frameSeconds, int closed)
    {
        var f = new Fixture();
        for (int i = 0; i < 3; i++) f.manager.PopupWithAutoCancel(i, [], false);
        // The tap lasts for the whole frame, so every physics step within it sees the key. With
        // steps of 0.02 s, a frame of 0.04 s has two and closes two popups, leaving 3 - 2 = 1.
        f.host.input.TapKey(KeyCode.Escape);
        // The fixture's own frame used up exactly one step, so no leftover time adds a step to
        // this one.
        f.host.runtime.Step(frameSeconds, frameSeconds);
        Assert.Equal(3 - closed, f.manager.PopupActiveCount());
    }
}
