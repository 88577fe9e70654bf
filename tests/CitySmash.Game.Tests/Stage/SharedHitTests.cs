using System.Numerics;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.Templates;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Stage;

/// <summary>
/// Two cars' triggers that reach the same prop in the same physics step: the contacts of the step
/// are handed out one after another, and the first hit switches the prop's collider off.
/// </summary>
public class SharedHitTests
{
    private const string Player = "player", Police = "police";

    /// <summary>A moving body (held still) with the impact trigger of the player's car or the contact trigger of a police car.</summary>
    private static void Car(string kind, Vector3 at)
    {
        var root = new GameObject(kind);
        root.transform.position = at;
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        if (kind == Player) CarTemplates.AddTrigger<CarBuildingColisionScript>(root, "ImpactTrigger", Vector3.Zero, new Vector3(2f, 1f, 1.3f));
        else CarTemplates.AddTrigger<PoliceCollision>(root, "PoliceTrigger", Vector3.Zero, new Vector3(2f, 1f, 1.3f));
    }

    [Theory]
    [InlineData(Tags.Building, Player, Police, 1)]
    [InlineData(Tags.Building, Police, Player, 1)]
    [InlineData(Tags.Building, Police, Police, 1)]
    [InlineData(Tags.Environment, Player, Police, 0)]
    public void A_prop_two_cars_hit_in_one_step_is_smashed_and_counted_once(string tag, string first, string second, int counted)
    {
        using var world = new TestWorld();
        var progress = new GameObject("DestroyProgressSystem").AddComponent<DestroyProgressSystem>();
        var prop = GameObject.Instantiate(Resources.Load(tag == Tags.Building ? "Buildings/0/0" : "Environments/0/0")!);
        prop.transform.localScale *= 2f;
        world.host.RunFrame();
        progress.SetPropCount(10);
        progress.InitStarBars(0.5f);

        // Both triggers are made touching the prop: the next step finds the two contacts together.
        Car(first, prop.transform.position + new Vector3(-1.2f, 0.5f, 0f));
        Car(second, prop.transform.position + new Vector3(1.2f, 0.5f, 0f));
        world.host.RunFrame();

        Assert.Equal(counted, progress.destroyedPropCount);
        Assert.False(prop.GetComponent<BoxCollider>()!.enabled);
        Assert.Single(prop.allComponents.OfType<Rigidbody>());
    }
}
