using Engine.Input;
using Engine.Rendering;
using Engine.Text;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.UI;

/// <summary>
/// An on-screen list of the most recent log lines, coloured by level, drawn over everything with the pixel font.
/// It shows while its object is active, the component enabled and <see cref="Shown"/> is true; <see cref="Toggle"/>
/// or the <see cref="ToggleKey"/> flip <see cref="Shown"/>. Lines logged from any thread are picked up on the next
/// frame.
/// </summary>
public sealed class DebugConsole : Behaviour, IOverlayDrawer
{
    private readonly object gate = new();
    private readonly List<LogLine> pending = new();
    private LogLine[] lines = Array.Empty<LogLine>();
    private TextLayout[] layouts = Array.Empty<TextLayout>();
    private bool[] built = Array.Empty<bool>();
    private bool staleSlots;
    private int count, head;
    private int layoutWidth = -1, layoutScale = -1;
    private BitmapFont? layoutFont;
    private bool keyWasDown;
    private Action<LogLine>? listener;

    /// <summary>Lines kept (the oldest go first).</summary>
    public int Capacity { get; set; } = 60;
    /// <summary>Shown or hidden (while the object is active).</summary>
    public bool Shown { get; set; } = true;
    /// <summary>Flips <see cref="Shown"/>; <see cref="Keys.None"/> for no key.</summary>
    public Keys ToggleKey { get; set; } = Keys.F1;
    /// <summary>The font; null uses <see cref="BitmapFont.Default"/>.</summary>
    public BitmapFont? Font { get; set; }
    /// <summary>Screen pixels per font pixel.</summary>
    public int Scale { get; set; } = 2;
    /// <summary>Fraction of the screen height the console may cover, from the top.</summary>
    public float HeightFraction { get; set; } = 0.5f;
    public int SortOrder { get; set; } = 30000;

    public Color InfoColor { get; set; } = new(222, 222, 214);
    public Color WarningColor { get; set; } = new(255, 206, 84);
    public Color ErrorColor { get; set; } = new(255, 96, 86);
    public Color Background { get; set; } = new(12, 10, 20, 200);

    /// <summary>True while the console is drawn.</summary>
    public bool Visible => IsActiveAndEnabled && Shown;

    /// <summary>Lines currently held, oldest first.</summary>
    public int LineCount => count;
    public LogLine GetLine(int index) => lines[(head + index) % lines.Length];

    public void Show() => Shown = true;
    public void Hide() => Shown = false;
    public void Toggle() => Shown = !Shown;

    /// <summary>Forgets the lines shown so far.</summary>
    public void Clear() { count = 0; head = 0; }

    public override void Awake()
    {
        Resize();
        foreach (var l in Log.Recent()) Add(l);
    }

    public override void OnEnable()
    {
        listener ??= OnLine;
        Log.LineLogged += listener;
        OverlayRegistry.Of(Runtime.Current).Add(this);
    }

    public override void OnDisable()
    {
        if (listener is not null) Log.LineLogged -= listener;
        OverlayRegistry.Of(Runtime.Current).Remove(this);
    }

    public override void OnDestroy()
    {
        if (listener is not null) Log.LineLogged -= listener;
    }

    private void OnLine(LogLine line)
    {
        lock (gate) pending.Add(line);
    }

    public override void Update()
    {
        if (ToggleKey != Keys.None && Keyboard.Current is { } kb)
        {
            bool down = kb.IsKeyDown(ToggleKey);
            if (down && !keyWasDown) Toggle();
            keyWasDown = down;
        }
        TakePending();
    }

    private void TakePending()
    {
        lock (gate)
        {
            for (int i = 0; i < pending.Count; i++) Add(pending[i]);
            pending.Clear();
        }
    }

    private void Resize()
    {
        int cap = Math.Max(1, Capacity);
        if (lines.Length == cap) return;
        var old = new List<LogLine>();
        for (int i = 0; i < count; i++) old.Add(GetLine(i));
        lines = new LogLine[cap];
        layouts = new TextLayout[cap];
        built = new bool[cap];
        for (int i = 0; i < cap; i++) layouts[i] = new TextLayout();
        count = head = 0;
        layoutWidth = -1;
        foreach (var l in old) Add(l);
    }

    private void Add(LogLine line)
    {
        if (lines.Length != Math.Max(1, Capacity)) Resize();
        int slot;
        if (count < lines.Length) slot = (head + count++) % lines.Length;
        else { slot = head; head = (head + 1) % lines.Length; }
        lines[slot] = line;
        built[slot] = false; // laid out when next drawn
        staleSlots = true;
    }

    public void DrawOverlay(IDraw2D draw)
    {
        if (!Visible) return;
        TakePending();
        var font = Font ?? BitmapFont.Default;
        var size = draw.ScreenSize;
        float height = MathF.Round(size.Y * Math.Clamp(HeightFraction, 0.05f, 1f));
        draw.FillRectangle(new RectangleF(0, 0, size.X, height), Background);
        if (font is null || count == 0) return;

        int scale = Math.Max(1, Scale);
        int margin = 2 * scale;
        int width = (int)size.X - 2 * margin;
        if (width != layoutWidth || scale != layoutScale || font != layoutFont || staleSlots)
        {
            bool all = width != layoutWidth || scale != layoutScale || font != layoutFont;
            for (int i = 0; i < count; i++)
            {
                int slot = (head + i) % lines.Length;
                if (all || !built[slot])
                    layouts[slot].Build(font, lines[slot].Text, scale, width, 0, HorizontalAlignment.Left, VerticalAlignment.Top, true);
                built[slot] = true;
            }
            layoutWidth = width; layoutScale = scale; layoutFont = font; staleSlots = false;
        }

        // Newest at the bottom of the panel, older lines above until the panel is full.
        float y = height - margin;
        for (int i = count - 1; i >= 0 && y > margin; i--)
        {
            int slot = (head + i) % lines.Length;
            var layout = layouts[slot];
            y -= layout.Height;
            var color = lines[slot].Level switch { LogLevel.Warning => WarningColor, LogLevel.Error => ErrorColor, _ => InfoColor };
            var glyphs = layout.Glyphs;
            for (int g = 0; g < glyphs.Count; g++)
            {
                var pg = glyphs[g];
                float gy = y + pg.Y;
                if (gy < 0) continue;
                var src = pg.Glyph.Source;
                var dest = new RectangleF(margin + pg.X, gy, src.Width * scale, src.Height * scale);
                if (pg.Glyph.IsBox) draw.FillRectangle(dest, color);
                else draw.DrawTexture(font.Atlas, src, dest, color);
            }
        }
    }
}
