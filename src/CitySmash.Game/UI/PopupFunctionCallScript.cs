using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>Passes a popup's open and close notices on to the popup contents of other objects, in order.</summary>
public sealed class PopupFunctionCallScript : PopupObjectParent
{
    public GameObject[] targetObjects = Array.Empty<GameObject>();

    public override void PopupStart()
    {
        foreach (var target in targetObjects) target.GetComponent<PopupObjectParent>()?.PopupStart();
    }

    public override void PopupDestoryed()
    {
        foreach (var target in targetObjects) target.GetComponent<PopupObjectParent>()?.PopupDestoryed();
    }
}
