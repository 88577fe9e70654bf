/*
 * Checks that the fade component writes one alpha over the images and texts of its whole subtree
 * and leaves red, green and blue alone, first through a direct ChangeAlpha call and then through
 * its per-frame update.
 */
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class RecursiveAdjustAlphaTests
{
    [Fact]
    public void EveryImageAndTextOfTheSubtreeTakesTheAlphaAndKeepsItsColour()
    {
        var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("C");
        var root = UIBuilder.CreateImage(canvas, "Root", Anchors.Center, Anchors.Center, default, new(10, 10), new Color(0.1f, 0.2f, 0.3f, 1f));
        var child = UIBuilder.CreateImage(root, "Child", Anchors.Center, Anchors.Center, default, new(10, 10), new Color(0.4f, 0.5f, 0.6f, 0.2f));
        var both = child.gameObject.AddComponent<Text>();
        both.color = new Color(1f, 0f, 0f, 1f);
        var hidden = UIBuilder.CreateText(child, "Deep", "x", 10, Anchors.Center, Anchors.Center, default, new(10, 10), Color.white);
        // A hidden text must take the alpha too, so the walk over the subtree has to include
        // inactive objects.
        hidden.gameObject.SetActive(false);
        var fade = root.gameObject.AddComponent<RecursiveAdjustAlpha>();
        fade.ExecuteUpdate = false;

        fade.ChangeAlpha(0.5f);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), root.color);
        Assert.Equal(new Color(0.4f, 0.5f, 0.6f, 0.5f), child.color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), both.color);
        Assert.Equal(0.5f, hidden.color.a);

        fade.ExecuteUpdate = true;
        fade.targetAlpha = 0.25f;
        host.RunFrame();
        // Raising one child back to 1 shows that the update applies targetAlpha again each frame,
        // not just when the target changes.
        child.color = child.color.WithAlpha(1f);
        host.RunFrame();
        Assert.Equal(0.25f, child.color.a);
    }
}
