using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>Sets one opacity on every image and text of a panel and all that lies under it, so a whole panel fades as one.</summary>
public sealed class RecursiveAdjustAlpha : Behaviour
{
    public float targetAlpha = 1f;
    public bool ExecuteUpdate = true;

    private readonly Stack<Transform> work = new();

    public void ChangeAlpha(float targetAlpha)
    {
        // Inactive children are visited too, so a part switched on later shows at the panel's opacity.
        work.Clear();
        work.Push(transform);
        while (work.Count > 0)
        {
            var t = work.Pop();
            var image = t.gameObject.GetComponent<Image>();
            if (image != null) image.color = image.color.WithAlpha(targetAlpha);
            var text = t.gameObject.GetComponent<Text>();
            if (text != null) text.color = text.color.WithAlpha(targetAlpha);
            for (int i = 0; i < t.childCount; i++) work.Push(t.GetChild(i));
        }
    }

    public override void Update()
    {
        if (ExecuteUpdate) ChangeAlpha(targetAlpha);
    }
}
