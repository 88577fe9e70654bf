using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.Pursuit;

/// <summary>The fire engine of the garage: it drives exactly like every player's car and flashes its two lights.</summary>
public class FireFighter : CarParentScript
{
    public GameObject?[] halos = new GameObject?[2];

    public override void StartVirtual()
    {
        base.StartVirtual();
        StartCoroutine(SirenLights.HaloControl(halos));
    }
}
