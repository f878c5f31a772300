/*
 * Turns the action's bindings into the controls it listens to. Resolve drops the old listeners,
 * walks the bindings in order, looks up the controls of those that pass the masks, stores the
 * result in the shared resolved array and registers the action on each control found. Order in the
 * bindings list matters: a composite head opens a group, and the part entries after it belong to
 * that group until another head or a plain binding closes it. Unlisten undoes the registration and
 * leaves the array empty.
 */
namespace Engine.Input;

public sealed partial class InputAction
{
    /// <summary>Finds the controls of every binding that passes the masks, among the module's devices, and listens
    /// to them. Called when the action is enabled and whenever devices, bindings or masks change.</summary>
    internal void Resolve(InputModule m, List<InputControl> scratch)
    {
        // Must come first: resolved still names the old controls here, and once it is replaced
        // they could no longer be unregistered through it.
        Unlisten();
        var list = new List<ResolvedBinding>();
        ResolvedBinding? composite = null;
        string[] partNames = Array.Empty<string>();
        List<BoundControl>? partControls = null;
        List<byte>? partIndex = null;

        // Stores the gathered parts as two parallel arrays, where Controls[k] feeds the part
        // numbered PartOf[k]. The composite is already in the list, so this fills that same
        // object; with none open it does nothing.
        void FinishComposite()
        {
            if (composite is null) return;
            composite.Controls = partControls!.ToArray();
            composite.PartOf = partIndex!.ToArray();
            composite = null;
        }

        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.IsComposite)
            {
                // The head is not tested against the masks, only its parts are, so a composite
                // whose parts are all masked out stays in the list with no controls.
                FinishComposite();
                composite = MakeComposite(b, i, out partNames);
                partControls = new List<BoundControl>();
                partIndex = new List<byte>();
                if (composite is not null) list.Add(composite);
                continue;
            }
            if (b.IsPartOfComposite)
            {
                if (composite is null) continue; // its head was bad and has been reported
                int part = Array.FindIndex(partNames, p => string.Equals(p, b.Name, StringComparison.OrdinalIgnoreCase));
                if (part < 0)
                {
                    WarnOnce(b, $"Input: composite part \"{b.Name}\" of action {this} is not one of {string.Join(", ", partNames)}; ignored");
                    continue;
                }
                if (!PassesMask(b)) continue;
                var procs = NameAndParameters.ParseProcessors(b.Processors, $"action {this}");
                foreach (var c in Find(b, m, scratch))
                {
                    // A part may occur several times: "up" bound to both w and upArrow yields two
                    // entries with the same part index.
                    partControls!.Add(new BoundControl { Control = c, Processors = procs });
                    partIndex!.Add((byte)part);
                }
                continue;
            }
            FinishComposite();
            if (!PassesMask(b)) continue;
            var rb = new ResolvedBinding
            {
                BindingIndex = i,
                Processors = Array.Empty<Processor>(),
            };
            var p2 = NameAndParameters.ParseProcessors(b.Processors, $"action {this}");
            // Find hands back the shared scratch list, which its next call clears, so the controls
            // are copied out at once. With none found, the binding is still listed with an empty
            // array.
            var found = Find(b, m, scratch);
            rb.Controls = new BoundControl[found.Count];
            for (int k = 0; k < found.Count; k++) rb.Controls[k] = new BoundControl { Control = found[k], Processors = p2 };
            list.Add(rb);
        }
        FinishComposite();
        resolved = list.ToArray();
        foreach (var rb in resolved)
            foreach (var bc in rb.Controls) bc.Control.AddListener(this);
    }

    /// <summary>
    /// Makes one RemoveListener call for each AddListener call in Resolve. The array ends up empty,
    /// so a second call does nothing.
    /// </summary>
    internal void Unlisten()
    {
        foreach (var rb in resolved)
            foreach (var bc in rb.Controls) bc.Control.RemoveListener(this);
        resolved = Array.Empty<ResolvedBinding>();
    }

    private ResolvedBinding? MakeComposite(InputBinding b, int index, out string[] partNames)
    {
        var p = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        string kind = NameAndParameters.Parse(b.Path, p).ToLowerInvariant();
        var rb = new ResolvedBinding
        {
            BindingIndex = index,
            Processors = NameAndParameters.ParseProcessors(b.Processors, $"action {this}"),
        };
        switch (kind)
        {
            case "2dvector":
            case "dpad":
                rb.Composite = CompositeType.Vector2;
                // The cast drops any fraction, and a number outside 0 to 2 falls back: mode 5
                // gives DigitalNormalized.
                int mode = (int)NameAndParameters.Float(p, "mode", 1);
                rb.Mode = mode is >= 0 and <= 2 ? (CompositeMode)mode : CompositeMode.DigitalNormalized;
                partNames = ResolvedBinding.VectorParts;
                return rb;
            case "1daxis":
            case "axis":
                rb.Composite = CompositeType.Axis;
                int side = (int)NameAndParameters.Float(p, "whichSideWins", 0);
                rb.SideWins = side is >= 0 and <= 2 ? (WhichSideWins)side : WhichSideWins.Neither;
                rb.MinValue = NameAndParameters.Float(p, "minValue", -1);
                rb.MaxValue = NameAndParameters.Float(p, "maxValue", 1);
                partNames = ResolvedBinding.AxisParts;
                return rb;
            case "onemodifier":
            case "buttonwithonemodifier":
                rb.Composite = CompositeType.OneModifier;
                partNames = ResolvedBinding.ModifierParts;
                return rb;
            default:
                WarnOnce(b, $"Input: unknown composite \"{b.Path}\" on action {this}; its parts are ignored");
                partNames = Array.Empty<string>();
                return null;
        }
    }

    /// <summary>
    /// Clears and returns scratch itself. An empty path gives no controls and no warning, while an
    /// unknown layout is warned about but still looked up.
    /// </summary>
    private List<InputControl> Find(InputBinding b, InputModule m, List<InputControl> scratch)
    {
        scratch.Clear();
        if (!InputControlPath.TryParse(b.Path, out var layout, out _, out bool byName))
        {
            if (!string.IsNullOrWhiteSpace(b.Path)) WarnOnce(b, $"Input: binding path \"{b.Path}\" of action {this} is not a control path; ignored");
            return scratch;
        }
        if (!byName && !InputControlPath.IsKnownLayout(layout))
            WarnOnce(b, $"Input: binding path \"{b.Path}\" of action {this} names an unknown device layout");
        // Null means no restriction; otherwise only module devices also in this list are searched,
        // in module order.
        var restrict = ActionMap?.Asset?.Devices;
        if (restrict is not null)
        {
            var allowed = new List<InputDevice>();
            foreach (var d in m.Devices) if (restrict.Contains(d)) allowed.Add(d);
            InputControlPath.Resolve(b.Path, allowed, scratch);
        }
        else InputControlPath.Resolve(b.Path, m.Devices, scratch);
        return scratch;
    }

    /// <summary>
    /// Both masks must accept the binding; a null or empty mask accepts it.
    /// </summary>
    private bool PassesMask(InputBinding b)
    {
        var mapMask = ActionMap?.BindingMask;
        var assetMask = ActionMap?.Asset?.BindingMask;
        if (!string.IsNullOrEmpty(mapMask) && !b.InGroup(mapMask)) return false;
        if (!string.IsNullOrEmpty(assetMask) && !b.InGroup(assetMask)) return false;
        return true;
    }

    /// <summary>
    /// Kept between Resolve calls, so repeated resolving does not repeat a warning. The key is the
    /// binding, not the message, so a second problem with the same binding is not logged.
    /// </summary>
    private readonly HashSet<InputBinding> warned = new();

    private void WarnOnce(InputBinding b, string message)
    {
        if (warned.Add(b)) Log.Warning(message);
    }
}
