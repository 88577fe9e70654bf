using System.Collections;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>Removes an effect a few seconds (game time) after it first appears.</summary>
public class DestroyParticleObject : Behaviour
{
    public float duration = 3f;

    public override void Start() => StartCoroutine(Remove());

    private IEnumerator Remove()
    {
        yield return new WaitForSeconds(duration);
        Destroy(gameObject);
    }
}
