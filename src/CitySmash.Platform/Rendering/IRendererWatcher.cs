namespace CitySmash.Platform;

/// <summary>
/// Hears that a renderer may no longer be drawn as a host last saw it: its object's world pose may
/// have moved (a script, physics or an ancestor), its object was switched on or off or destroyed, or
/// the renderer's own switches, mesh or material were set. A host that keeps its own copy of many
/// renderers (the static batch) so looks again only at those it heard of. A material's colours
/// changing is not told here: a material may be shared far beyond one renderer; its
/// <see cref="Material.version"/> says so.
/// </summary>
public interface IRendererWatcher
{
    /// <summary>Called on the thread that made the change, possibly several times before the host looks.</summary>
    void RendererChanged(MeshRenderer renderer);
}
