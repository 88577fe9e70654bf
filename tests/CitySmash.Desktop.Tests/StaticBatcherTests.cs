/*
 * Tests how StaticBatcher groups static renderers into chunks, notices changes to them and fills
 * chunks with geometry, all on the CPU. Most tests make a host, place buildings, add them to a
 * batch and clear the dirty flags. They then change something, call Validate and read which chunks
 * are dirty and who is still a member. Validate is the quick check, and AFullCheckFindsNothingMore
 * holds it against ValidateAll, which must find nothing left to do. The later tests cover the
 * vertex budget, the order of parts, parallel filling and the warm-up.
 */
namespace CitySmash.Desktop.Tests;

/// <summary>Which renderers the static batch keeps and when it must rebuild (no GPU needed: only the bookkeeping).</summary>
public class StaticBatcherTests
{
    /// <summary>
    /// Meets the conditions the tests rely on for batching: a mesh, a shared material and the
    /// static flag. Callers make their HeadlessHost first.
    /// </summary>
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

    /// <summary>
    /// Stands in for rebuilding: it clears the flags without filling anything, so a flag found set
    /// later comes from a later change.
    /// </summary>
    private static void MarkClean(StaticBatcher batch)
    {
        foreach (var c in batch.allChunks) c.dirty = false;
    }

    /// <summary>
    /// The strings are also the case labels in the switch below. A row without a matching case
    /// would change nothing and fail on the dirty check.
    /// </summary>
    public static TheoryData<string> Changes => new() { "moved by a script", "moved by physics", "parent moved", "disabled", "deactivated", "destroyed", "recoloured", "no longer static" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_batched_renderer_rebuilds_its_chunk_only(string change)
    {
        var host = new HeadlessHost();
        var material = new Material("wall", Color.gray);
        var near = Building(new Vector3(1f, 0f, 1f), material);
        var other = Building(new Vector3(2f, 0f, 1f), material);
        // 500 units away, so it falls into a chunk of its own, while the first two stand one unit
        // apart and share one.
        var far = Building(new Vector3(500f, 0f, 500f), material);
        var parent = new GameObject("Block");
        near.transform.SetParent(parent.transform, true);
        var batch = new StaticBatcher();
        Assert.True(batch.Add(near) && batch.Add(other) && batch.Add(far));
        Assert.Equal(2, batch.chunkCount);
        // Without this the flags left over from adding would hide whether the change itself marked
        // the chunk.
        MarkClean(batch);

        switch (change)
        {
            case "moved by a script": near.transform.position += Vector3.UnitY; break;
            // The method is not public, so it is looked up by name; renaming it breaks this row at
            // run time and not at compile time.
            case "moved by physics":
                // Physics writes a falling body back without counting it as a script's teleport.
                typeof(Transform).GetMethod("SetWorldPoseFromPhysics", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                    .Invoke(near.transform, new object[] { new Vector3(1f, -2f, 1f), Quaternion.Identity });
                break;
            case "parent moved": parent.transform.position = new Vector3(0f, 0f, 0.5f); break;
            case "disabled": near.enabled = false; break;
            case "deactivated": near.gameObject.SetActive(false); break;
            // Destruction is carried out in the frame, so one has to run before the check can see
            // it.
            case "destroyed": GameObject.Destroy(near.gameObject); host.RunFrame(); break;
            case "recoloured": near.material.color = Color.red; break;
            case "no longer static": near.isStatic = false; break;
        }
        batch.Validate();

        // Looks the chunk up through the neighbour, since the changed renderer may have left it.
        // Single also fails if the neighbour is in no chunk or in two.
        var nearChunk = batch.allChunks.Single(c => c.members.Any(s => s.renderer == other));
        var farChunk = batch.allChunks.Single(c => c.members.Any(s => s.renderer == far));
        Assert.True(nearChunk.dirty, "the changed renderer's chunk is not rebuilt");
        Assert.False(farChunk.dirty, "an untouched chunk is rebuilt");
        // A new colour can be rebuilt in place; the other changes take the renderer out of the
        // chunk.
        var stays = change == "recoloured";
        Assert.Equal(stays, nearChunk.members.Any(s => s.renderer == near));
        // A moved building is drawn by itself from now on, even if it stops moving.
        Assert.Equal(change.StartsWith("moved") || change == "parent moved", StaticBatcher.SlotOf(near)?.demoted == true);
        if (change.StartsWith("moved") || change == "parent moved") Assert.True(StaticBatcher.DrawnAlone(near));
    }

    /// <summary>
    /// Untouched: still a member and the chunk is clean. Rebuilt: still a member and the chunk is
    /// dirty. Removed: out of a dirty chunk, but free to be added again. Demoted: out of a dirty
    /// chunk with its slot marked, so it is drawn alone.
    /// </summary>
    public enum Outcome { Untouched, Rebuilt, Removed, Demoted }

    /// <summary>A small street: a building under a block under a district, a neighbour in its chunk, one far away, one wall material.</summary>
    private sealed class Street : IDisposable
    {
        /// <summary>
        /// Has to stay the first field: initialisers run in the order written, and the objects
        /// below need the world to exist.
        /// </summary>
        public readonly HeadlessHost host = new();
        public readonly StaticBatcher batch = new();
        public readonly Material material = new("wall", Color.gray);
        public readonly GameObject district = new("District"), block = new("Block");
        public readonly MeshRenderer near, other, far;

        public Street()
        {
            near = Building(new Vector3(1f, 0f, 1f), material);
            other = Building(new Vector3(2f, 0f, 1f), material);
            far = Building(new Vector3(500f, 0f, 500f), material);
            // Parents are linked before the renderers are added, and world places are kept, so the
            // positions given above decide the chunks.
            block.transform.SetParent(district.transform, true);
            near.transform.SetParent(block.transform, true);
            Assert.True(batch.Add(near) && batch.Add(other) && batch.Add(far));
            Check();
        }

        /// <summary>A frame's check, after which every chunk counts as built.</summary>
        public void Check()
        {
            // Validate comes first because it may mark chunks itself; clearing afterwards leaves a
            // clean start for the next change.
            batch.Validate();
            MarkClean(batch);
        }

        /// <summary>
        /// Searched anew on each use through the neighbour that no row changes, so it still works
        /// after near has left the chunk.
        /// </summary>
        public StaticBatcher.Chunk nearChunk => batch.allChunks.Single(c => c.members.Any(s => s.renderer == other));
        public StaticBatcher.Chunk farChunk => batch.allChunks.Single(c => c.members.Any(s => s.renderer == far));

        public void Dispose() => host.Dispose();
    }

    /// <summary>Changes that reach a batched renderer by a side road: through an ancestor, a body, a second change after a check, a copy.</summary>
    public static TheoryData<string, Outcome> SideRoads => new()
    {
        { "the district two levels up moved", Outcome.Demoted },
        { "the block moved within float noise, was checked, then moved", Outcome.Demoted },
        { "a falling body carried it", Outcome.Demoted },
        { "released to fade, taken in again, then moved", Outcome.Demoted },
        { "deactivated and reactivated before a check", Outcome.Untouched },
        { "deactivated, checked, taken in again, deactivated again", Outcome.Removed },
        { "the block deactivated", Outcome.Removed },
        { "put under another block, keeping its local place", Outcome.Demoted },
        { "its renderer destroyed alone", Outcome.Removed },
        { "taken in while disabled", Outcome.Removed },
        { "recoloured, checked, recoloured again", Outcome.Rebuilt },
        { "its own material made on first use", Outcome.Rebuilt },
        { "given another material", Outcome.Rebuilt },
        { "given another mesh", Outcome.Rebuilt },
    };

    [Theory]
    [MemberData(nameof(SideRoads))]
    public void A_change_by_a_side_road_is_seen_at_the_next_check(string change, Outcome expected)
    {
        using var street = new Street();
        var near = street.near;
        var batch = street.batch;
        switch (change)
        {
            case "the district two levels up moved": street.district.transform.position = new Vector3(0f, 0f, 0.5f); break;
            case "the block moved within float noise, was checked, then moved":
                // A millionth of a unit has to be tolerated. The check in between must keep near
                // in the batch and keep watching it, so the real move of one unit afterwards is
                // still noticed.
                street.block.transform.position = new Vector3(0f, 1e-6f, 0f);
                street.Check();
                Assert.Contains(street.nearChunk.members, s => s.renderer == near);
                street.block.transform.position = new Vector3(0f, 1f, 0f);
                break;
            case "a falling body carried it":
                // The body falls for ten frames, so the new place arrives through physics and not
                // through a script's assignment.
                near.gameObject.AddComponent<BoxCollider>();
                near.gameObject.AddComponent<Rigidbody>();
                street.host.RunFrames(10);
                break;
            case "released to fade, taken in again, then moved":
                // Releasing takes the renderer out without demoting it, which is why Add accepts
                // it again. The later move proves that the second stay is watched like the first.
                batch.Release(StaticBatcher.SlotOf(near)!);
                street.Check();
                Assert.True(batch.Add(near));
                street.Check();
                near.transform.position += Vector3.UnitX;
                break;
            case "deactivated and reactivated before a check":
                // The two changes cancel out before the check, so the chunk must stay clean: what
                // counts is the state at the check, not that something happened in between.
                near.gameObject.SetActive(false);
                near.gameObject.SetActive(true);
                break;
            case "deactivated, checked, taken in again, deactivated again":
                near.gameObject.SetActive(false);
                street.Check();
                near.gameObject.SetActive(true);
                // Removal by deactivation is not final, unlike demotion, so the renderer may come
                // back and must then be removed a second time.
                Assert.True(batch.Add(near));
                street.Check();
                near.gameObject.SetActive(false);
                break;
            case "the block deactivated": street.block.SetActive(false); break;
            case "put under another block, keeping its local place":
                var across = new GameObject("Block across the street");
                across.transform.position = new Vector3(0f, 0f, 6f);
                // With false the local place (1, 0, 1) is kept, so under a parent at z = 6 the
                // building lands at (1, 0, 7) in the world. Its own local transform never changes;
                // only the new parent moves it.
                near.transform.SetParent(across.transform, false);
                break;
            case "its renderer destroyed alone":
                // Only the component goes and the object lives on, so the batch cannot rely on the
                // object's destruction.
                GameObject.Destroy(near);
                street.host.RunFrame();
                break;
            case "taken in while disabled":
                batch.Release(StaticBatcher.SlotOf(near)!);
                street.Check();
                // Add takes a disabled renderer without complaint; it is the next check that must
                // drop it.
                near.enabled = false;
                Assert.True(batch.Add(near));
                break;
            case "recoloured, checked, recoloured again":
                // The first use of material gives the renderer one of its own. The second colour
                // after a check then shows that this new material is watched in place of the
                // shared one.
                near.material.color = Color.red;
                street.Check();
                near.material.color = Color.blue;
                break;
            // Merely reading the property has an effect: the renderer switches to its own
            // material, so the chunk has to be rebuilt.
            case "its own material made on first use": _ = near.material; break;
            case "given another material": near.sharedMaterial = new Material("glass", Color.blue); break;
            case "given another mesh": near.mesh = Platform.Mesh.Sphere; break;
        }
        batch.Validate();

        var chunk = street.nearChunk;
        Assert.Equal(expected != Outcome.Untouched, chunk.dirty);
        Assert.False(street.farChunk.dirty, "an untouched chunk is rebuilt");
        // Membership survives only the first two outcomes, and the line after ties the demoted
        // mark to the last one alone.
        Assert.Equal(expected is Outcome.Untouched or Outcome.Rebuilt, chunk.members.Any(s => s.renderer == near));
        Assert.Equal(expected == Outcome.Demoted, StaticBatcher.SlotOf(near)?.demoted == true);
        // The count goes by triangle corners, not by shared vertices, and must follow when a
        // member leaves or gets another mesh.
        Assert.Equal(chunk.members.Sum(s => s.mesh!.triangles.Length), chunk.vertexCount);
        AFullCheckFindsNothingMore(batch);
    }

    [Fact]
    public void A_shared_material_recoloured_rebuilds_every_chunk_that_uses_it()
    {
        using var street = new Street();
        street.material.color = Color.red;
        street.batch.Validate();

        Assert.True(street.nearChunk.dirty && street.farChunk.dirty);
        // Each slot must note the version it was checked against, or the next check would report
        // the same colour change again.
        Assert.All(street.batch.allChunks.SelectMany(c => c.members), s => Assert.Equal(street.material.version, s.materialVersion));
        AFullCheckFindsNothingMore(street.batch);
    }

    [Fact]
    public void A_copy_of_a_batched_building_is_watched_for_itself()
    {
        using var street = new Street();
        // The copy starts outside the batch and is added on its own, though it was cloned from a
        // renderer that is already in it.
        var copy = GameObject.Instantiate(street.near.gameObject).GetComponent<MeshRenderer>()!;
        Assert.True(street.batch.Add(copy));
        street.Check();

        copy.transform.position += Vector3.UnitY;
        street.batch.Validate();

        Assert.True(StaticBatcher.SlotOf(copy)!.demoted);
        // Moving the copy must not mark its source, which would happen if the two shared a slot.
        Assert.False(StaticBatcher.SlotOf(street.near)!.demoted);
        AFullCheckFindsNothingMore(street.batch);
    }

    [Fact]
    public void After_any_run_of_changes_the_quick_check_leaves_nothing_for_a_full_one()
    {
        using var host = new HeadlessHost();
        // The fixed seed makes a failing sequence of changes repeatable.
        var random = new System.Random(13);
        var materials = Enumerable.Range(0, 4).Select(i => new Material("wall", new Color(i / 4f, 0.5f, 0.5f))).ToArray();
        var blocks = Enumerable.Range(0, 6).Select(i => new GameObject("Block")).ToArray();
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 120; i++)
        {
            // Lays 120 buildings out in rows of 12, three units apart: number 25 stands at x = 3,
            // z = 6. Materials and blocks are dealt out in turn, so each is shared by many.
            var r = Building(new Vector3(i % 12 * 3f, 0f, i / 12 * 3f), materials[i % materials.Length]);
            r.transform.SetParent(blocks[i % blocks.Length].transform, true);
            renderers.Add(r);
        }
        var batch = new StaticBatcher();
        foreach (var r in renderers) batch.Add(r);
        var meshes = new[] { Platform.Mesh.Box, Platform.Mesh.Sphere };

        for (int round = 0; round < 200; round++)
        {
            // Counts down to 0 inclusive, so a round makes one to four changes before the check,
            // and several may hit the same renderer.
            for (int k = random.Next(4); k >= 0; k--)
            {
                var r = renderers[random.Next(renderers.Count)];
                var block = blocks[random.Next(blocks.Length)];
                switch (random.Next(12))
                {
                    // Half of the moves are within float noise and half are real, so both the
                    // tolerance and the demotion get exercised.
                    case 0: r.transform.position += new Vector3(0f, random.Next(2) == 0 ? 1e-6f : 0.5f, 0f); break;
                    case 1: block.transform.position += new Vector3(random.Next(2) == 0 ? 1e-6f : 0.25f, 0f, 0f); break;
                    case 2: r.gameObject.SetActive(!r.gameObject.activeSelf); break;
                    case 3: block.SetActive(!block.activeSelf); break;
                    case 4: r.enabled = !r.enabled; break;
                    case 5: r.isStatic = !r.isStatic; break;
                    case 6: r.mesh = meshes[random.Next(meshes.Length)]; break;
                    case 7: r.sharedMaterial = materials[random.Next(materials.Length)]; break;
                    case 8: materials[random.Next(materials.Length)].color = new Color((float)random.NextDouble(), 0.5f, 0.5f); break;
                    case 9: r.material.color = Color.red; break;
                    case 10: r.transform.SetParent(block.transform, true); break;
                    case 11: if (StaticBatcher.SlotOf(r) is { } slot) batch.Release(slot); break;
                }
            }
            batch.Validate();
            // Runs before anything is added again or cleaned, while the chunks are just as the
            // quick check left them.
            AFullCheckFindsNothingMore(batch);
            // As a frame does: what is static and shown again is taken in again.
            foreach (var r in renderers)
            {
                var slot = StaticBatcher.SlotOf(r);
                // Taken in again are renderers without a slot and those whose slot has no chunk
                // and no demoted mark. Demoted ones stay out for good, since they are to be drawn
                // alone.
                if (r.enabled && r.isStatic && r.gameObject.activeInHierarchy && (slot == null || slot is { demoted: false, chunk: null })) batch.Add(r);
            }
            MarkClean(batch);
        }

        // A city left behind leaves nothing watched: the next stage starts from an empty batch.
        foreach (var r in renderers) GameObject.Destroy(r.gameObject);
        host.RunFrame();
        // The check after the frame lets the batch find its renderers gone and drop its watch on
        // their materials; both counts must come down to 0.
        batch.Validate();
        Assert.Equal(0, batch.batchedRenderers);
        Assert.Equal(0, batch.watchedMaterials);
    }

    /// <summary>The quick check missed nothing: a check of every member changes no chunk.</summary>
    private static void AFullCheckFindsNothingMore(StaticBatcher batch)
    {
        // Copies the member lists, because the full check may alter the originals and would then
        // be compared with itself.
        var before = batch.allChunks.Select(c => (c.dirty, members: c.members.ToList(), c.vertexCount)).ToList();
        batch.ValidateAll();
        var after = batch.allChunks.Select(c => (c.dirty, members: c.members.ToList(), c.vertexCount)).ToList();
        Assert.Equal(before.Count, after.Count);
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Equal(before[i].dirty, after[i].dirty);
            // Compares the order as well as the content, so even a reshuffle by the full check
            // would fail.
            Assert.Equal(before[i].members, after[i].members);
            Assert.Equal(before[i].vertexCount, after[i].vertexCount);
        }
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

        // The pose written back is off by a millionth in height and about as little in rotation.
        // It has to count as unmoved, or a resting building would be drawn alone for nothing.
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
        // The division gives the boxes that fit into one budget; twice that fills two chunks, and
        // the five extra open a third. With 36 corners a box and a budget of 3600, say, that would
        // be 100 × 2 + 5 = 205.
        var count = StaticBatcher.ChunkVertexBudget / perBox * 2 + 5;
        var first = Building(Vector3.Zero, material);
        Assert.True(batch.Add(first));
        // The places repeat on a 10 × 10 grid near the origin, so it is the budget and not
        // distance that splits the chunks.
        for (int i = 1; i < count; i++) Assert.True(batch.Add(Building(new Vector3(i % 10, 0f, i / 10 % 10), material)));

        Assert.Equal(3, batch.chunkCount);
        Assert.All(batch.allChunks, c => Assert.True(c.vertexCount <= StaticBatcher.ChunkVertexBudget && c.vertexCount < StaticBatcher.MaxChunkVertices));
        Assert.Equal(count, batch.batchedRenderers);

        var copy = GameObject.Instantiate(first.gameObject).GetComponent<MeshRenderer>()!;
        // If the clone carried its source's slot along, the batch would take it for a member
        // already and it would never be drawn.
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
        // All five buildings fall into one cell, so what follows is about the order within a
        // single chunk.
        var chunk = Assert.Single(batch.allChunks);

        var writer = batch.Fill(chunk);

        Assert.Equal(places.Length, chunk.parts.Count);
        // Tracks where the next part must begin. With n corners a box the parts start at 0, n, 2n
        // and so on, which rules out gaps and overlaps.
        var next = 0;
        foreach (var part in chunk.parts)
        {
            Assert.Equal(next, part.first);
            Assert.Equal(Platform.Mesh.Box.triangles.Length, part.count);
            next += part.count;
        }
        Assert.Equal(writer.corners, next);
        // Finds a building's part by the lower corner of its bounds, which works because no two
        // buildings here share a place.
        int PartOf(MeshRenderer r) => chunk.parts.FindIndex(p => p.boundsMin == StaticBatcher.SlotOf(r)!.boundsMin);
        // The fifth building was added last but stands beside the first, so filling must order
        // members by place and not by when they were added.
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
            // Each cell holds 30 buildings on a patch 10 by 8 units, and cells lie 40 apart, so
            // they do not run into one another.
            for (int i = 0; i < 30; i++) Assert.True(batch.Add(Building(new Vector3(cell * 40f + i % 6 * 2f, 0f, i / 6 * 2f), material)));
        }
        var chunks = batch.allChunks.ToList();
        // With fewer chunks than this the comparison would not cover the parallel path.
        Assert.True(chunks.Count >= StaticBatcher.FillInParallelFrom);

        var side = Array.Empty<VertexWriter>();
        // The array comes in empty and is passed by reference, so FillAll can replace it with one
        // that has a writer for each chunk, in the same order.
        batch.FillAll(chunks, ref side);
        // Has to be copied now, since filling the same chunks again below overwrites their parts
        // and bounds.
        var sideBySide = chunks.Select((c, i) => (parts: c.parts.ToList(), c.boundsMin, c.boundsMax, side[i].count, side[i].corners)).ToList();
        // The writers are freed by hand, and only after their counts have been noted above.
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
        // Counted beforehand so that any object the warm-up leaves in the caller's world shows up
        // as a difference.
        var before = host.runtime.AllObjects.Count;

        // As the window runs it: on a worker, while its own world builds the scene.
        await Task.Run(StaticBatcher.Warm, TestContext.Current.CancellationToken);

        Assert.Equal(before, host.runtime.AllObjects.Count);
        // The warm-up must not leave its own world set as the current one, or objects made
        // afterwards would go there.
        Assert.Same(host.runtime, Runtime.Current);
    }
}
