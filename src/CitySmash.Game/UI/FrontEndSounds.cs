using System.Reflection;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// The front end's calls on the sound manager: the wipe's whoosh, the rocket of the clear flight,
/// the menu's clicks and garage sounds and the two switches. A call with no sound manager in the
/// game plays nothing.
/// </summary>
/// <remarks>
/// The sound manager is reached by its name, so that the menu, the wipes and the end screen run in
/// builds and tests that have no sound at all.
/// </remarks>
internal static class FrontEndSounds
{
    private const string ManagerTypeName = "CitySmash.Game.Audio.EffectSoundManager";
    private static readonly Type? managerType = typeof(FrontEndSounds).Assembly.GetType(ManagerTypeName);
    private static readonly FieldInfo? instanceField = managerType?.GetField("instance", BindingFlags.Public | BindingFlags.Static);
    private static readonly Dictionary<string, MethodInfo?> methods = new();

    /// <summary>Raised with the operation's name on every call, whether or not a sound manager plays it.</summary>
    public static event Action<string>? called;

    public static void GameStart() => Call("GameStartSound");
    public static void Rocket() => Call("RocketSound");
    public static void ButtonClick() => Call("ButtonClickSound");
    public static void GarageOpen() => Call("GarageOpenSound");
    public static void GarageClose() => Call("GarageCloseSound");
    public static void ItemPurchase() => Call("ItemPurchaseSound");
    public static void Highscore() => Call("HighscoreSound");
    public static void EffectsOff() => Call("CallSFXMute");
    public static void EffectsOn() => Call("CallSFXOn");
    public static void MusicOff() => Call("CallMuteOn");
    public static void MusicOn() => Call("CallMuteOff");

    private static void Call(string operation)
    {
        called?.Invoke(operation);
        if (instanceField?.GetValue(null) is not Component manager || !LiveInstance.Is(manager)) return;
        MethodInfo? method;
        lock (methods)
            if (!methods.TryGetValue(operation, out method))
                methods[operation] = method = managerType!.GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        method?.Invoke(manager, null);
    }
}
