/*
 * Tracks which scene popups are open and runs their opening and closing. The opening variants all
 * end in Popup, after first pushing a back-key entry, calling the pause hook, or both. HidePopup
 * undoes this: it drops the pause claim, clears the open flag, tells the content and starts the
 * shrink, whose end reaches PopupDestroyed and deactivates the object. FixedUpdate feeds the back
 * key into the same path. Popups are known by their index in popupObjects, which the flags, the
 * pause list and both queues of work share.
 */
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// Opens and closes the popups placed in the scene, by number: shows the shared backdrop while one
/// is open, grows and shrinks them, keeps a stack of popups that the back key closes newest first,
/// and calls the pause and resume hooks for popups that hold the game.
/// </summary>
public sealed class PopupManager : Behaviour
{
    /// <summary>
    /// Shared by all the tweens here: a shrink with a length of its own would break the order that
    /// PopupDestroyed relies on.
    /// </summary>
    private const float AnimationSeconds = 0.5f;

    public static PopupManager? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<PopupManager?> live = new();

    public GameObject[] popupObjects = Array.Empty<GameObject>();
    public GameObject? backPanel;

    /// <summary>
    /// Runs parallel to popupObjects. A flag drops when closing begins, not when the shrink ends,
    /// so a popup still shrinking already counts as closed.
    /// </summary>
    public bool[] isPopupObjectsAreOpened = Array.Empty<bool>();
    public string[] arguments = Array.Empty<string>();
    public int targetIndex = -1;

    private Stack<Dictionary<int, bool>> popupStack = new();
    private Dictionary<int, bool> tempDictionary = new();
    /// <summary>
    /// Holds an index once for each pausing open; a hide removes one of them, and the game resumes
    /// when the list runs empty.
    /// </summary>
    private List<int> pauseTargetList = new();
    private readonly Queue<int> destroyTargetIndex = new();

    public PopUpDelegate? PauseEvent;
    public PopUpDelegate? ResumeEvent;

    /// <summary>Entries on the back-key stack.</summary>
    public int backStackCount => popupStack.Count;

    public override void Awake()
    {
        instance = this;
        popupStack = new Stack<Dictionary<int, bool>>();
        pauseTargetList = new List<int>();
        // Sized from popupObjects, so that array has to be filled before Awake runs.
        isPopupObjectsAreOpened = new bool[popupObjects.Length];
    }

    public override void OnDestroy()
    {
        // A newer manager may have taken the place already; only the current one clears it.
        if (instance == this) instance = null;
    }

    public void Popup(int index, string[] _arguments, bool autoDirection)
    {
        SetBackPanel(true);
        targetIndex = index;
        // Set before CallPopupStart, because PopupObjectParent.PopupStart copies the arguments
        // from here.
        arguments = _arguments;
        var popup = popupObjects[index];
        popup.SetActive(true);
        if (autoDirection) popup.transform.TweenScale(1f, AnimationSeconds).SetEase(Ease.OutQuart);
        else popup.transform.localScale = Vector3.One;
        CallPopupStart(popup);
        isPopupObjectsAreOpened[index] = true;
    }

    public void Popup(objectIndex index, string[] _arguments, bool autoDirection) => Popup((int)index, _arguments, autoDirection);

    public void PopupWithAutoCancel(int index, string[] _arguments, bool autoDirection)
    {
        PushBackEntry(index, autoDirection);
        Popup(index, _arguments, autoDirection);
    }

    public void PopupWithAutoCancel(objectIndex index, string[] _arguments, bool autoDirection) =>
        PopupWithAutoCancel((int)index, _arguments, autoDirection);

    public void PopupWithPause(int index, string[] _arguments, bool autoDirection)
    {
        // Called for each pausing popup, even when another already holds the game, while the
        // resume hook waits for the last one to close.
        PauseEvent?.Invoke();
        pauseTargetList.Add(index);
        Popup(index, _arguments, autoDirection);
    }

    public void PopupWithPause(objectIndex index, string[] _arguments, bool autoDirection) =>
        PopupWithPause((int)index, _arguments, autoDirection);

    public void PopupWithPauseAndAutoCancel(int index, string[] _arguments, bool autoDirection)
    {
        PushBackEntry(index, autoDirection);
        PopupWithPause(index, _arguments, autoDirection);
    }

    public void PopupWithPauseAndAutoCancel(objectIndex index, string[] _arguments, bool autoDirection) =>
        PopupWithPauseAndAutoCancel((int)index, _arguments, autoDirection);

    private void PushBackEntry(int index, bool autoDirection)
    {
        targetIndex = index;
        // A fresh dictionary each time, so entries already on the stack keep their own index and
        // closing style.
        tempDictionary = new Dictionary<int, bool> { [index] = autoDirection };
        popupStack.Push(tempDictionary);
    }

    public void HidePopup(int index, bool autoDirection)
    {
        targetIndex = index;
        // Without this check, closing a popup that never paused would find the list empty and call
        // the resume hook. With 2 and 5 listed, hiding 2 leaves 5 and the game stays paused;
        // hiding 5 then resumes it.
        if (pauseTargetList.Count > 0)
        {
            pauseTargetList.Remove(index);
            if (pauseTargetList.Count == 0) ResumeEvent?.Invoke();
        }
        // Cleared before the count below, so that closing the last open popup also hides the
        // backdrop.
        isPopupObjectsAreOpened[index] = false;
        var popup = popupObjects[index];
        CallPopupDestroy(popup);
        if (PopupActiveCount() == 0) SetBackPanel(false);
        if (!autoDirection) return;
        // Only an animated close is queued, since only its tween calls PopupDestroyed.
        destroyTargetIndex.Enqueue(index);
        popup.transform.TweenScale(0f, AnimationSeconds).SetEase(Ease.OutQuart).OnComplete(PopupDestroyed);
    }

    public void HidePopup(objectIndex index, bool autoDirection) => HidePopup((int)index, autoDirection);

    public void HidePopupAll()
    {
        for (int i = 0; i < isPopupObjectsAreOpened.Length; i++)
        {
            if (!isPopupObjectsAreOpened[i]) continue;
            var popup = popupObjects[i];
            popup.transform.TweenScale(0f, AnimationSeconds).SetEase(Ease.OutQuart).OnComplete(PopupDestroyed);
            CallPopupDestroy(popup);
            destroyTargetIndex.Enqueue(i);
            isPopupObjectsAreOpened[i] = false;
        }
        SetBackPanel(false);
        // The hook is called once, however many popups held the game, and not at all if none did.
        if (pauseTargetList.Count > 0)
        {
            pauseTargetList.Clear();
            ResumeEvent?.Invoke();
        }
    }

    /// <summary>
    /// Calls the hook alone: pauseTargetList stays as it is, so no popup has to close before
    /// ResumeGame works.
    /// </summary>
    public void PauseGame() => PauseEvent?.Invoke();

    public void ResumeGame() => ResumeEvent?.Invoke();

    public int PopupActiveCount()
    {
        var count = 0;
        foreach (var open in isPopupObjectsAreOpened) if (open) count++;
        return count;
    }

    public void CallPopupStart(GameObject popup) => popup.GetComponent<PopupObjectParent>()?.PopupStart();

    public void CallPopupDestroy(GameObject popup) => popup.GetComponent<PopupObjectParent>()?.PopupDestoryed();

    /// <summary>The end of a closing shrink: every shrink lasts as long, so the oldest in the queue is the one that ended.</summary>
    private void PopupDestroyed()
    {
        if (destroyTargetIndex.Count == 0) return;
        var index = destroyTargetIndex.Dequeue();
        // Reopened while it shrank: it stays.
        if (!isPopupObjectsAreOpened[index]) popupObjects[index].SetActive(false);
    }

    // The back key is read in the physics step: a frame without a step misses it, one with two handles it twice.
    public override void FixedUpdate()
    {
        if (!Input.backKeyDown || popupStack.Count == 0) return;
        // A screen over the popups (the leaderboard, a dialog) takes the back key itself.
        foreach (var index in popupStack.Peek().Keys)
            if (!Runtime.Current.ui.TakesKeys(popupObjects[index])) return;
        // Pop runs once, so one handled press closes one entry, with the closing style it was
        // opened with.
        foreach (var (index, autoDirection) in popupStack.Pop())
        {
            targetIndex = index;
            HidePopup(index, autoDirection);
        }
    }

    private void SetBackPanel(bool shown)
    {
        // The backdrop is hidden by scaling it to zero; its active state is left alone.
        if (backPanel != null) backPanel.transform.localScale = shown ? Vector3.One : Vector3.Zero;
    }
}
