using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>The base of a popup's content: told by the popup manager when its popup opens and closes.</summary>
public class PopupObjectParent : Behaviour
{
    public string[] myArgs = Array.Empty<string>();

    /// <summary>The popup has opened: keep the arguments it was opened with.</summary>
    public virtual void PopupStart()
    {
        var manager = PopupManager.instance;
        if (manager != null) myArgs = manager.arguments;
    }

    /// <summary>The popup has closed.</summary>
    public virtual void PopupDestoryed() { }
}
