/*
 * Moves one channel of a transform between a start read in Startup and a target fixed at
 * construction. Startup has to run before Apply or Settle, since both use the start it stores.
 * Position and scale channels work on the vector pair from and to, rotation channels on the
 * quaternion pair rotationFrom and rotationTo. Apply sets the blend for a fraction k, and Settle
 * writes one of the two ends exactly.
 */
namespace CitySmash.Platform;

/// <summary>A tween of a transform's position, scale or rotation; the single-axis kinds leave the other axes free.</summary>
internal sealed class TransformTween : Tween
{
    private readonly Transform transform;
    private readonly TransformChannel channel;
    /// <summary>
    /// For the rotation channels these are Euler angles, and a single-axis channel uses only its
    /// own component.
    /// </summary>
    private readonly Vector3 to;
    private readonly Quaternion rotationTo;
    private Vector3 from;
    private Quaternion rotationFrom;

    public TransformTween(Transform transform, TransformChannel channel, Vector3 to, float seconds) : base(transform, seconds)
    {
        this.transform = transform;
        this.channel = channel;
        this.to = to;
        // Worked out whatever the channel, but read only by the two rotation ones.
        rotationTo = Rotations.Euler(to);
    }

    internal override void Startup()
    {
        switch (channel)
        {
            case TransformChannel.Position: from = transform.position; break;
            case TransformChannel.LocalPosition or TransformChannel.LocalPositionX or TransformChannel.LocalPositionY:
                from = transform.localPosition; break;
            case TransformChannel.Scale or TransformChannel.ScaleX or TransformChannel.ScaleY:
                from = transform.localScale; break;
            case TransformChannel.Rotation: rotationFrom = transform.rotation; break;
            case TransformChannel.LocalRotation: rotationFrom = transform.localRotation; break;
        }
    }

    internal override void Apply(float k)
    {
        switch (channel)
        {
            case TransformChannel.Position: transform.position = from + (to - from) * k; break;
            case TransformChannel.LocalPosition: transform.localPosition = from + (to - from) * k; break;
            // The current position is read again on each call, so Y and Z keep what other code
            // gave them. With from.X 10 and to.X 30, a k of 0.25 gives 15 and an overshooting 1.1
            // gives 32.
            case TransformChannel.LocalPositionX: transform.localPosition = WithX(transform.localPosition, from.X + (to.X - from.X) * k); break;
            case TransformChannel.LocalPositionY: transform.localPosition = WithY(transform.localPosition, from.Y + (to.Y - from.Y) * k); break;
            case TransformChannel.Scale: transform.localScale = from + (to - from) * k; break;
            case TransformChannel.ScaleX: transform.localScale = WithX(transform.localScale, from.X + (to.X - from.X) * k); break;
            case TransformChannel.ScaleY: transform.localScale = WithY(transform.localScale, from.Y + (to.Y - from.Y) * k); break;
            // Blending quaternions takes the shorter arc, so a turn from 0 to 270 degrees about
            // one axis goes 90 degrees the other way.
            case TransformChannel.Rotation: transform.rotation = Quaternion.Slerp(rotationFrom, rotationTo, k); break;
            case TransformChannel.LocalRotation: transform.localRotation = Quaternion.Slerp(rotationFrom, rotationTo, k); break;
        }
    }

    internal override void Settle(bool atEnd)
    {
        // Taking the end itself avoids the rounding that from + (to - from) * 1 can leave; the
        // rotation channels ignore v.
        var v = atEnd ? to : from;
        switch (channel)
        {
            case TransformChannel.Position: transform.position = v; break;
            case TransformChannel.LocalPosition: transform.localPosition = v; break;
            case TransformChannel.LocalPositionX: transform.localPosition = WithX(transform.localPosition, v.X); break;
            case TransformChannel.LocalPositionY: transform.localPosition = WithY(transform.localPosition, v.Y); break;
            case TransformChannel.Scale: transform.localScale = v; break;
            case TransformChannel.ScaleX: transform.localScale = WithX(transform.localScale, v.X); break;
            case TransformChannel.ScaleY: transform.localScale = WithY(transform.localScale, v.Y); break;
            case TransformChannel.Rotation: transform.rotation = atEnd ? rotationTo : rotationFrom; break;
            case TransformChannel.LocalRotation: transform.localRotation = atEnd ? rotationTo : rotationFrom; break;
        }
    }

    private static Vector3 WithX(Vector3 v, float x) => new(x, v.Y, v.Z);
    private static Vector3 WithY(Vector3 v, float y) => new(v.X, y, v.Z);
}
