using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.City;

/// <summary>Circles the camera around the island at its own height, always looking at the city's centre.</summary>
public class IslandCameraScript : Behaviour
{
    private float myAngle = 180f;
    public float distance;
    public float angularSpeed;
    public GameObject? target;

    public float angle => myAngle;

    public override void Update()
    {
        var y = transform.position.Y;
        var x = MathF.Cos(myAngle * Mathf.Deg2Rad) * distance;
        var z = MathF.Sin(myAngle * Mathf.Deg2Rad) * distance;
        myAngle += angularSpeed;
        transform.position = new Vector3(x, y, z);
        if (target != null) transform.LookAt(target.transform.position + new Vector3(0f, 15f, 0f), Vector3.UnitY);
    }
}
