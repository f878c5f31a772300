namespace Engine.Rendering;

/// <summary>
/// One camera's world pass on the CPU: picks the visible renderers (enabled, on an active object in the camera's
/// mask, overlapping its view), sorts them by sorting layer, then order, then texture (so equal textures batch),
/// then the order they were enabled in, and emits their quads. Reuses its buffers: no allocation once warm.
/// </summary>
internal sealed class WorldPass
{
    private struct Entry
    {
        public int Layer, Order, TextureId, Sequence;
        public Renderer Renderer;
    }

    private sealed class ItemOrder : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
            if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
            if (a.TextureId != b.TextureId) return a.TextureId < b.TextureId ? -1 : 1;
            return a.Sequence.CompareTo(b.Sequence);
        }
    }

    private static readonly ItemOrder Order = new();
    private Entry[] items = new Entry[256];
    private int count;

    /// <summary>Renderers picked by the last <see cref="Collect"/>.</summary>
    public int Count => count;

    /// <summary>The renderer at a draw position after <see cref="Collect"/>.</summary>
    public Renderer this[int index] => items[index].Renderer;

    public void Collect(RenderWorld world, Camera camera, in ViewTransform view)
    {
        count = 0;
        var list = world.Renderers;
        var viewBox = view.WorldView;
        int mask = camera.CullingMask;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || !r.HasContent) continue;
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (!r.Bounds.Intersects(viewBox)) continue;
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count++] = new Entry
            {
                Layer = r.SortingLayerIndex,
                Order = r.SortingOrder,
                TextureId = r.MainTexture?.Id ?? 0,
                Sequence = r.sequence,
                Renderer = r,
            };
        }
        Array.Sort(items, 0, count, Order);
    }

    public void Submit(in ViewTransform view, IQuadSink sink)
    {
        for (int i = 0; i < count; i++)
        {
            var r = items[i].Renderer;
            try { r.Submit(view, sink); }
            catch (Exception e) { Log.Error($"Drawing {r.GetType().Name} on '{r.Name}' failed: {e.Message}"); }
        }
        // Drop references so destroyed objects are not kept alive by the buffer.
        Array.Clear(items, 0, count);
    }
}
