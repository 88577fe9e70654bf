namespace CitySmash.Platform;

/// <summary>
/// A box collider's shape in world space, for the trigger test: its middle, its three edge
/// directions and its half edges.
/// </summary>
internal readonly struct OrientedBox
{
    public readonly Vector3 center;
    public readonly Vector3 axisX;
    public readonly Vector3 axisY;
    public readonly Vector3 axisZ;
    public readonly Vector3 half;

    private OrientedBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        this.center = center;
        this.axisX = axisX;
        this.axisY = axisY;
        this.axisZ = axisZ;
        this.half = half;
    }

    /// <summary>The box a shape placed in its body's frame covers while the body is at this pose.</summary>
    public static OrientedBox Of(in Placement placed, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var q = placed.isCentred ? bodyRotation : bodyRotation * placed.rotation;
        var m = Matrix4x4.CreateFromQuaternion(q);
        var c = placed.isCentred ? bodyPosition : bodyPosition + Vector3.Transform(placed.offset, bodyRotation);
        return new OrientedBox(c, new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23),
            new Vector3(m.M31, m.M32, m.M33), placed.size * 0.5f);
    }

    /// <summary>What a box test can tell for certain.</summary>
    public enum Verdict { Unsure, Apart, Overlapping }

    // Cross axes of edges closer to parallel than this (the sine of the angle) are not tested:
    // their direction is too unsure in single precision. Leaving one out can only hide a gap as
    // thin as the edges' sliver, which the overlap margin covers.
    private const float ParallelSine = 1e-3f;

    /// <summary>
    /// Separating-axis test of two boxes that answers only where it is sure: apart, or overlapping,
    /// by more than a margin. The solver's own test also counts shapes within about 1e-4 of each
    /// other as overlapping, and its rounding grows with the boxes' scale; the margin (a millimetre
    /// and 1e-5 of the scale) lies well above both, so where this test is sure the solver says the
    /// same. Near touching it says <see cref="Verdict.Unsure"/> and the caller asks the solver.
    /// </summary>
    public static Verdict Test(in OrientedBox a, in OrientedBox b)
    {
        var d = b.center - a.center;
        float ea0 = a.half.X, ea1 = a.half.Y, ea2 = a.half.Z;
        float eb0 = b.half.X, eb1 = b.half.Y, eb2 = b.half.Z;
        var margin = 1e-3f + 1e-5f * (ea0 + ea1 + ea2 + eb0 + eb1 + eb2 + MathF.Abs(d.X) + MathF.Abs(d.Y) + MathF.Abs(d.Z));

        // b's edge directions in a's frame, and the centre-to-centre line.
        float r00 = Vector3.Dot(a.axisX, b.axisX), r01 = Vector3.Dot(a.axisX, b.axisY), r02 = Vector3.Dot(a.axisX, b.axisZ);
        float r10 = Vector3.Dot(a.axisY, b.axisX), r11 = Vector3.Dot(a.axisY, b.axisY), r12 = Vector3.Dot(a.axisY, b.axisZ);
        float r20 = Vector3.Dot(a.axisZ, b.axisX), r21 = Vector3.Dot(a.axisZ, b.axisY), r22 = Vector3.Dot(a.axisZ, b.axisZ);
        float t0 = Vector3.Dot(d, a.axisX), t1 = Vector3.Dot(d, a.axisY), t2 = Vector3.Dot(d, a.axisZ);
        float q00 = MathF.Abs(r00), q01 = MathF.Abs(r01), q02 = MathF.Abs(r02);
        float q10 = MathF.Abs(r10), q11 = MathF.Abs(r11), q12 = MathF.Abs(r12);
        float q20 = MathF.Abs(r20), q21 = MathF.Abs(r21), q22 = MathF.Abs(r22);

        // Overlapping for sure needs every axis to show an overlap deeper than the margin and the
        // slivers, after allowing for the rounding of the gap itself (see Deep).
        var smaller = MathF.Min(MathF.Max(ea0, MathF.Max(ea1, ea2)), MathF.Max(eb0, MathF.Max(eb1, eb2)));
        var depth = margin + 4f * ParallelSine * smaller;
        var deep = true;

        // a's faces, then b's.
        if (Face(MathF.Abs(t0) - ea0 - (eb0 * q00 + eb1 * q01 + eb2 * q02), margin, depth, ref deep)) return Verdict.Apart;
        if (Face(MathF.Abs(t1) - ea1 - (eb0 * q10 + eb1 * q11 + eb2 * q12), margin, depth, ref deep)) return Verdict.Apart;
        if (Face(MathF.Abs(t2) - ea2 - (eb0 * q20 + eb1 * q21 + eb2 * q22), margin, depth, ref deep)) return Verdict.Apart;
        if (Face(MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) - (ea0 * q00 + ea1 * q10 + ea2 * q20) - eb0, margin, depth, ref deep)) return Verdict.Apart;
        if (Face(MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) - (ea0 * q01 + ea1 * q11 + ea2 * q21) - eb1, margin, depth, ref deep)) return Verdict.Apart;
        if (Face(MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) - (ea0 * q02 + ea1 * q12 + ea2 * q22) - eb2, margin, depth, ref deep)) return Verdict.Apart;

        // The nine cross axes a × b, each of length sqrt(1 - r²) ≤ 1, measured without dividing by
        // that length: a gap wider than the margin is then wider still along the unit axis.
        if (Cross(q00, t2 * r10 - t1 * r20, ea1 * q20 + ea2 * q10 + eb1 * q02 + eb2 * q01, margin, depth, ref deep)) return Verdict.Apart;
        if (Cross(q01, t2 * r11 - t1 * r21, ea1 * q21 + ea2 * q11 + eb0 * q02 + eb2 * q00, margin, depth, ref deep)) return Verdict.Apart;
        if (Cross(q02, t2 * r12 - t1 * r22, ea1 * q22 + ea2 * q12 + eb0 * q01 + eb1 * q00, margin, depth, ref deep)) return Verdict.Apart;
        if (Cross(q10, t0 * r20 - t2 * r00, ea0 * q20 + ea2 * q00 + eb1 * q12 + eb2 * q11, margin, depth, ref deep)) return Verdict.Apart;
        if (Cross(q11, t0 * r21 - t2 * r01, ea0 * q21 + ea2 * q01 + eb0 * q12 + eb2 * q10, margin, depth, ref deep)) return Verdict.Apart;
        if (Cross(q12, t0 * r22 - t2 * r02, ea0 * q22 + ea2 * q02 + eb0 * q11 + eb1 * q10, margin, depth, ref deep)) return Verdict.Apart;
        if (Cross(q20, t1 * r00 - t0 * r10, ea0 * q10 + ea1 * q00 + eb1 * q22 + eb2 * q21, margin, depth, ref deep)) return Verdict.Apart;
        if (Cross(q21, t1 * r01 - t0 * r11, ea0 * q11 + ea1 * q01 + eb0 * q22 + eb2 * q20, margin, depth, ref deep)) return Verdict.Apart;
        if (Cross(q22, t1 * r02 - t0 * r12, ea0 * q12 + ea1 * q02 + eb0 * q21 + eb1 * q20, margin, depth, ref deep)) return Verdict.Apart;

        return deep ? Verdict.Overlapping : Verdict.Unsure;
    }

    private static bool Face(float gap, float margin, float depth, ref bool deep)
    {
        if (gap > margin) return true;
        deep &= gap < -(margin + depth);
        return false;
    }

    private static bool Cross(float cosine, float distance, float reach, float margin, float depth, ref bool deep)
    {
        var sine2 = 1f - cosine * cosine;
        // Edges this close to parallel: no trustworthy axis between them (see ParallelSine).
        if (sine2 < ParallelSine * ParallelSine) return false;
        var gap = MathF.Abs(distance) - reach;
        if (gap > margin) return true;
        // Deep: even with the rounding (within the margin) the gap over the axis' length lies below -depth.
        if (deep) deep = gap < -(margin + depth * MathF.Sqrt(sine2));
        return false;
    }
}
