namespace Engine.Rendering;

/// <summary>Something drawn after the world cameras, in canvas order (interface canvases, the debug console,
/// full-screen test ads). Register with <see cref="OverlayRegistry"/>.</summary>
public interface IOverlayDrawer
{
    /// <summary>Lower orders draw first.</summary>
    int SortOrder { get; }
    void DrawOverlay(IDraw2D draw);
}
