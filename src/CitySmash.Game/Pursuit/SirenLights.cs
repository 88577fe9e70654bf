using System.Collections;
using CitySmash.Platform;

namespace CitySmash.Game.Pursuit;

/// <summary>The two lights of a police car or the fire engine, flashing in turn and never on together.</summary>
public static class SirenLights
{
    /// <summary>Seconds each light stays on (game time); the second one gets one frame more.</summary>
    public const float FlashSeconds = 0.3f;

    /// <summary>Runs for as long as its owner's object exists.</summary>
    public static IEnumerator HaloControl(GameObject?[] halos)
    {
        var wait = new WaitForSeconds(FlashSeconds);
        while (true)
        {
            Set(halos, 0, true);
            Set(halos, 1, false);
            yield return wait;
            Set(halos, 0, false);
            Set(halos, 1, true);
            yield return wait;
            yield return null;
        }
    }

    private static void Set(GameObject?[] halos, int i, bool on)
    {
        if (i < halos.Length) halos[i]?.SetActive(on);
    }
}
