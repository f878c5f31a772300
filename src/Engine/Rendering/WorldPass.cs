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

    private static bool Before(in Entry a, in Entry b)
    {
        if (a.Layer != b.Layer) return a.Layer < b.Layer;
        if (a.Order != b.Order) return a.Order < b.Order;
        if (a.TextureId != b.TextureId) return a.TextureId < b.TextureId;
        return a.Sequence < b.Sequence;
    }

    private Entry[] items = new Entry[256];
    private Entry[] scratch = new Entry[256];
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
        Sort();
    }

    /// <summary>Bottom-up merge sort into a kept scratch buffer (the library sort makes a delegate per call). Runs
    /// of 16 are insertion-sorted first; frame-to-frame order barely changes, so those are nearly free.</summary>
    private void Sort()
    {
        if (scratch.Length < items.Length) scratch = new Entry[items.Length];
        const int Run = 16;
        for (int start = 0; start < count; start += Run)
        {
            int end = Math.Min(start + Run, count);
            for (int i = start + 1; i < end; i++)
            {
                var x = items[i];
                int j = i - 1;
                while (j >= start && Before(x, items[j])) { items[j + 1] = items[j]; j--; }
                items[j + 1] = x;
            }
        }
        var src = items;
        var dst = scratch;
        for (int width = Run; width < count; width *= 2)
        {
            for (int lo = 0; lo < count; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, count), hi = Math.Min(lo + 2 * width, count);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) dst[k++] = Before(src[b], src[a]) ? src[b++] : src[a++];
                while (a < mid) dst[k++] = src[a++];
                while (b < hi) dst[k++] = src[b++];
            }
            (src, dst) = (dst, src);
        }
        if (!ReferenceEquals(src, items)) Array.Copy(src, items, count);
        Array.Clear(scratch, 0, Math.Min(count, scratch.Length));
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
