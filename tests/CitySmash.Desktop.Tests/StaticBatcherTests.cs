namespace CitySmash.Desktop.Tests;

/// <summary>Which renderers the static batch keeps and when it must rebuild (no GPU needed: only the bookkeeping).</summary>
public class StaticBatcherTests
{
    private static MeshRenderer Building(Vector3 at, Material material)
    {
        var o = new GameObject("Building");
        o.transform.position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Platform.Mesh.Box;
        r.sharedMaterial = material;
        r.isStatic = true;
        return r;
    }

    private static void MarkClean(StaticBatcher batch)
    {
        foreach (var c in batch.allChunks) c.dirty = false;
    }

    public static TheoryData<string> Changes => new() { "moved by a script", "moved by physics", "parent moved", "disabled", "deactivated", "destroyed", "recoloured", "no longer static" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_batched_renderer_rebuilds_its_chunk_only(string change)
    {
        var host = new HeadlessHost();
        var material = new Material("wall", Color.gray);
        var near = Building(new Vector3(1f, 0f, 1f), material);
        var other = Building(new Vector3(2f, 0f, 1f), material);
        var far = Building(new Vector3(500f, 0f, 500f), material);
        var parent = new GameObject("Block");
        near.transform.SetParent(parent.transform, true);
        var batch = new StaticBatcher();
        Assert.True(batch.Add(near) && batch.Add(other) && batch.Add(far));
        Assert.Equal(2, batch.chunkCount);
        MarkClean(batch);

        switch (change)
        {
            case "moved by a script": near.transform.position += Vector3.UnitY; break;
            case "moved by physics":
                // Physics writes a falling body back without counting it as a script's teleport.
                typeof(Transform).GetMethod("SetWorldPoseFromPhysics", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                    .Invoke(near.transform, new object[] { new Vector3(1f, -2f, 1f), Quaternion.Identity });
                break;
            case "parent moved": parent.transform.position = new Vector3(0f, 0f, 0.5f); break;
            case "disabled": near.enabled = false; break;
            case "deactivated": near.gameObject.SetActive(false); break;
            case "destroyed": GameObject.Destroy(near.gameObject); host.RunFrame(); break;
            case "recoloured": near.material.color = Color.red; break;
            case "no longer static": near.isStatic = false; break;
        }
        batch.Validate();

        var nearChunk = batch.allChunks.Single(c => c.members.Any(s => s.renderer == other));
        var farChunk = batch.allChunks.Single(c => c.members.Any(s => s.renderer == far));
        Assert.True(nearChunk.dirty, "the changed renderer's chunk is not rebuilt");
        Assert.False(farChunk.dirty, "an untouched chunk is rebuilt");
        var stays = change == "recoloured";
        Assert.Equal(stays, nearChunk.members.Any(s => s.renderer == near));
        // A moved building is drawn by itself from now on, even if it stops moving.
        Assert.Equal(change.StartsWith("moved") || change == "parent moved", StaticBatcher.SlotOf(near)?.demoted == true);
        if (change.StartsWith("moved") || change == "parent moved") Assert.True(StaticBatcher.DrawnAlone(near));
    }

    [Fact]
    public void Physics_writing_a_resting_building_back_does_not_pull_it_out_of_the_batch()
    {
        var host = new HeadlessHost();
        var r = Building(new Vector3(10f, 0.5f, -4f), new Material("wall", Color.gray));
        var batch = new StaticBatcher();
        batch.Add(r);
        MarkClean(batch);

        // The same pose as the body holds it: a renormalised rotation, a position rounded through doubles.
        typeof(Transform).GetMethod("SetWorldPoseFromPhysics", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(r.transform, new object[] { new Vector3(10f, 0.5f + 1e-6f, -4f), Quaternion.Normalize(new Quaternion(1e-7f, 0f, 0f, 1f)) });
        batch.Validate();

        Assert.False(batch.allChunks[0].dirty);
        Assert.False(StaticBatcher.DrawnAlone(r));
    }

    [Fact]
    public void Chunks_stay_within_their_vertex_budget_and_a_copy_does_not_inherit_its_sources_place()
    {
        var host = new HeadlessHost();
        var material = new Material("wall", Color.gray);
        var batch = new StaticBatcher();
        var perBox = Platform.Mesh.Box.triangles.Length;
        var count = StaticBatcher.ChunkVertexBudget / perBox * 2 + 5;
        var first = Building(Vector3.Zero, material);
        Assert.True(batch.Add(first));
        for (int i = 1; i < count; i++) Assert.True(batch.Add(Building(new Vector3(i % 10, 0f, i / 10 % 10), material)));

        Assert.Equal(3, batch.chunkCount);
        Assert.All(batch.allChunks, c => Assert.True(c.vertexCount <= StaticBatcher.ChunkVertexBudget && c.vertexCount < StaticBatcher.MaxChunkVertices));
        Assert.Equal(count, batch.batchedRenderers);

        var copy = GameObject.Instantiate(first.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Null(StaticBatcher.SlotOf(copy));
        Assert.True(batch.Add(copy));
        Assert.Equal(count + 1, batch.batchedRenderers);
    }

    [Fact]
    public void A_built_chunk_notes_every_member_once_with_neighbours_side_by_side()
    {
        using var host = new HeadlessHost();
        var material = new Material("wall", Color.gray);
        var batch = new StaticBatcher();
        // Four corners of one cell, and a fifth beside the first: added apart, drawn next to it.
        var places = new[] { new Vector3(1f, 0f, 1f), new Vector3(14f, 0f, 14f), new Vector3(1f, 0f, 14f), new Vector3(14f, 0f, 1f), new Vector3(2f, 0f, 2f) };
        var renderers = places.Select(p => Building(p, material)).ToList();
        foreach (var r in renderers) Assert.True(batch.Add(r));
        var chunk = Assert.Single(batch.allChunks);

        var writer = batch.Fill(chunk);

        Assert.Equal(places.Length, chunk.parts.Count);
        var next = 0;
        foreach (var part in chunk.parts)
        {
            Assert.Equal(next, part.first);
            Assert.Equal(Platform.Mesh.Box.triangles.Length, part.count);
            next += part.count;
        }
        Assert.Equal(writer.corners, next);
        int PartOf(MeshRenderer r) => chunk.parts.FindIndex(p => p.boundsMin == StaticBatcher.SlotOf(r)!.boundsMin);
        Assert.Equal(1, Math.Abs(PartOf(renderers[0]) - PartOf(renderers[4])));
        Assert.Equal(places.Length, renderers.Select(PartOf).Distinct().Count());
    }

    [Fact]
    public void Chunks_filled_side_by_side_come_out_as_filled_one_by_one()
    {
        using var host = new HeadlessHost();
        var batch = new StaticBatcher();
        // Six cells of buildings, each its own chunk, in colours of their own.
        for (int cell = 0; cell < 6; cell++)
        {
            var material = new Material("wall", new Color(cell / 6f, 0.5f, 1f - cell / 6f));
            for (int i = 0; i < 30; i++) Assert.True(batch.Add(Building(new Vector3(cell * 40f + i % 6 * 2f, 0f, i / 6 * 2f), material)));
        }
        var chunks = batch.allChunks.ToList();
        Assert.True(chunks.Count >= StaticBatcher.FillInParallelFrom);

        var side = Array.Empty<VertexWriter>();
        batch.FillAll(chunks, ref side);
        var sideBySide = chunks.Select((c, i) => (parts: c.parts.ToList(), c.boundsMin, c.boundsMax, side[i].count, side[i].corners)).ToList();
        foreach (var w in side.Take(chunks.Count)) w.Free();

        for (int i = 0; i < chunks.Count; i++)
        {
            var one = batch.Fill(chunks[i]);
            Assert.Equal(sideBySide[i].parts, chunks[i].parts);
            Assert.Equal((sideBySide[i].boundsMin, sideBySide[i].boundsMax), (chunks[i].boundsMin, chunks[i].boundsMax));
            Assert.Equal((sideBySide[i].count, sideBySide[i].corners), (one.count, one.corners));
            one.Free();
        }
    }

    [Fact]
    public async Task The_warm_up_batches_in_a_world_of_its_own_and_leaves_the_callers_alone()
    {
        using var host = new HeadlessHost();
        var before = host.runtime.AllObjects.Count;

        // As the window runs it: on a worker, while its own world builds the scene.
        await Task.Run(StaticBatcher.Warm, TestContext.Current.CancellationToken);

        Assert.Equal(before, host.runtime.AllObjects.Count);
        Assert.Same(host.runtime, Runtime.Current);
    }
}
