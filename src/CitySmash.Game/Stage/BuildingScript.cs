using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>Removes a smashed prop once it has fallen off the island.</summary>
public class BuildingScript : Behaviour
{
    public override void Update()
    {
        if (transform.position.Y <= -5f) Destroy(gameObject);
    }
}
