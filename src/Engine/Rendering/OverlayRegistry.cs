/*
 * Holds overlay drawers in the order added; RenderModule.Draw sorts them by SortOrder each frame,
 * and ties keep that order.
 */
namespace Engine.Rendering;

/// <summary>Overlays the renderer draws after the world, kept per runtime.</summary>
public sealed class OverlayRegistry
{
    private readonly List<IOverlayDrawer> drawers = new();
    public IReadOnlyList<IOverlayDrawer> Drawers => drawers;
    public void Add(IOverlayDrawer d) { if (!drawers.Contains(d)) drawers.Add(d); }
    public void Remove(IOverlayDrawer d) => drawers.Remove(d);

    public static OverlayRegistry Of(Runtime rt)
    {
        var r = rt.GetService<OverlayRegistry>();
        // The first request stores the new registry on the runtime, so later callers share it.
        if (r is null) { r = new OverlayRegistry(); rt.SetService(r); }
        return r;
    }
}
