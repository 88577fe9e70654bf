/*
 * Checks collider bounds and raycasts against positions worked out by hand. No frame is run, so
 * bounds and rays must follow the transforms and collider settings as they stand at the call. The
 * boxes cover scale, an offset centre and a turn.
 */
using System.Numerics;
using CitySmash.Platform;
using PhysicsQueries = CitySmash.Platform.Physics;

namespace CitySmash.Platform.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_scaled_box_with_a_centre_is_where_its_bounds_say_and_rays_hit_its_top()
    {
        var host = new HeadlessHost();
        var block = PhysicsScene.Box("block", Vector3.Zero, Vector3.One);
        // The scale applies to the centre as well as the size: the centre moves to y = 2 and the
        // half size becomes 1, so the box spans y from 1 to 3.
        block.transform.localScale = new Vector3(2f, 2f, 2f);
        block.center = new Vector3(0f, 1f, 0f);
        // The trigger lies between the ray's start and the block, so the ray has to pass through
        // it to report the block.
        PhysicsScene.Box("cloud", new Vector3(0f, 6f, 0f), new Vector3(4f, 1f, 4f), trigger: true);

        Assert.Equal(new Vector3(-1f, 1f, -1f), block.bounds.min);
        Assert.Equal(new Vector3(1f, 3f, 1f), block.bounds.max);

        Assert.True(PhysicsQueries.Raycast(new Vector3(0.5f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(block, hit.collider);
        Assert.Equal(7f, hit.distance, 1e-3f);
        Assert.Equal(new Vector3(0.5f, 3f, 0f), hit.point);
        Assert.Equal(Vector3.UnitY, hit.normal);

        // The top is 7 below the start, so a limit of 6.9 stops just short; the next ray misses
        // sideways, as the box ends at x = 1.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0.5f, 10f, 0f), -Vector3.UnitY, 6.9f));
        Assert.False(PhysicsQueries.Raycast(new Vector3(1.5f, 10f, 0f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_turned_box_has_bounds_around_its_corners()
    {
        var host = new HeadlessHost();
        var block = PhysicsScene.Box("block", new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 1f));
        block.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        var b = block.bounds;
        // Half the width of a 2 by 1 footprint turned by 45 degrees: (1 + 0.5) times 0.7071, about
        // 1.06. Height is unaffected by a turn about y.
        var half = (2f + 1f) * 0.5f * MathF.Sqrt(0.5f);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.center);
        Assert.Equal(2f * half, b.size.X, 1e-5f);
        Assert.Equal(1f, b.size.Y, 1e-5f);
        Assert.Equal(2f * half, b.size.Z, 1e-5f);
    }
}
