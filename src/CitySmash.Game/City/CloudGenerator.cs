using System.Numerics;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.City;

/// <summary>Scatters clouds in a ragged ring just beyond the edge of the island, once, when it starts.</summary>
/// <remarks>Starts after the city generator, so the ring follows the ground as scaled for this stage.</remarks>
[ExecutionOrder(20)]
public class CloudGenerator : Behaviour
{
    public GameObject[] CloudModels = Array.Empty<GameObject>();
    public float minDistance;
    public float maxDistance;
    public float Ymin;
    public float Ymax;
    public float scalemin;
    public float scalemax;
    public int CloudNum;
    public GameObject? Plane;

    /// <summary>The clouds made by the last <see cref="Cloudgenerate"/>.</summary>
    public readonly List<GameObject> clouds = new();

    public override void Start() => Cloudgenerate();

    public void Cloudgenerate()
    {
        if (CloudNum <= 0) return;
        for (int i = 0; i < CloudNum; i++)
        {
            var theta = Random.Range(0f, 360f) * 0.017453292f; // degrees to radians
            var s1 = Mathf.Sign(Random.Range(-1f, 1f));
            var h = 5f * (Plane != null ? Plane.transform.localScale.X : 0f);
            var d1 = Random.Range(h + minDistance, h + maxDistance);
            var y = Random.Range(Ymin, Ymax);
            var s2 = Mathf.Sign(Random.Range(-1f, 1f));
            var d2 = Random.Range(h + minDistance, h + maxDistance);
            var x = MathF.Cos(theta) * s1 * d1;
            var z = MathF.Sin(theta) * s2 * d2;
            var yaw = MathF.Atan(x / z) * 57.29578f; // radians to degrees
            if (z > 0f && x != 0f) yaw += 180f;
            var k = Random.Range(scalemin, scalemax);
            var model = CloudModels.Length > 0 ? CloudModels[i % 3 % CloudModels.Length] : null;
            if (model == null) continue;
            var cloud = Instantiate(model, new Vector3(x - 2f, y, z - 2f), Rotations.Euler(0f, yaw, 0f));
            cloud.transform.localScale = new Vector3(k, k, k);
            clouds.Add(cloud);
        }
    }
}
