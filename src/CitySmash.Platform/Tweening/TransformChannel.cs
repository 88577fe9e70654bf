namespace CitySmash.Platform;

/// <summary>Which part of a transform a <see cref="TransformTween"/> moves.</summary>
internal enum TransformChannel
{
    Position, LocalPosition, LocalPositionX, LocalPositionY, Scale, ScaleX, ScaleY, Rotation, LocalRotation,
}
