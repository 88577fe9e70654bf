using System.Numerics;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>The pieces the pause menu and the settings screen are made of: a modal card over a dim, and rows that the keys and the pad can pick.</summary>
internal static class MenuScreenKit
{
    /// <summary>A modal canvas with a dim that takes the pointer everywhere, a card in the middle and a title on it.</summary>
    public static (Canvas canvas, Image card) Card(string name, int order, string title, Vector2 size)
    {
        var canvas = UIBuilder.CreateCanvas(name, order);
        canvas.modal = true;
        var dim = UIBuilder.CreateFullImage(canvas, "Dim", FrontEndTuning.ink.WithAlpha(0.72f));
        var card = UIBuilder.CreateImage(dim, "Card", Anchors.Center, Anchors.Center, Vector2.Zero, size, FrontEndTuning.card, ImageShape.RoundedRectangle);
        card.cornerRadius = 30f;
        card.raycastTarget = false;
        FrontEndKit.Label(card, "Title", title, 46f, Anchors.TopCenter, new Vector2(0f, -46f), new Vector2(size.X - 40f, 60f), FrontEndTuning.yellow);
        return (canvas, card);
    }

    /// <summary>A button row on the card (its centre at <paramref name="at"/> from the card's top centre), with the mark the navigator shows while it is picked.</summary>
    public static MenuNavigator.Row Row(Component card, string name, string label, Vector2 at, float width, Color face, Color ink, Action onClick,
        Action? left = null, Action? right = null, params KeyCode[] keys)
    {
        var mark = UIBuilder.CreateImage(card, name + "Mark", Anchors.TopCenter, Anchors.TopCenter, at, new Vector2(width + 16f, 66f),
            FrontEndTuning.yellow, ImageShape.RoundedRectangle);
        mark.cornerRadius = 26f;
        mark.raycastTarget = false;
        var button = FrontEndKit.Pill(card, name, label, 28f, Anchors.TopCenter, at, new Vector2(width, 54f), face, ink, onClick, keys);
        return new MenuNavigator.Row(button, mark.gameObject, left, right);
    }
}
