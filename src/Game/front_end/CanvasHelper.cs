using Engine;
using Engine.UI;
using Microsoft.Xna.Framework;

namespace GloamKnights.FrontEnd;

/// <summary>
/// Fits an interface panel into the screen's safe area (away from notches and rounded corners). On a desktop the
/// safe area is the whole screen, so the panel keeps filling it. The simulated phones serve for checks on a desktop.
/// </summary>
public class CanvasHelper : Behaviour
{
    public enum SimDevice { None = 0, iPhoneX = 1, iPhoneXsMax = 2, Pixel3XL_LSL = 3, Pixel3XL_LSR = 4 }

    /// <summary>The phone to simulate (only while checking the layout on a desktop).</summary>
    public SimDevice Sim = SimDevice.None;

    public static readonly Vector4[] NSA_iPhoneX =
    {
        new(0f, 102f / 2436f, 1f, 2202f / 2436f),
        new(132f / 2436f, 63f / 1125f, 2172f / 2436f, 1062f / 1125f),
    };
    public static readonly Vector4[] NSA_iPhoneXsMax =
    {
        new(0f, 102f / 2688f, 1f, 2454f / 2688f),
        new(132f / 2688f, 63f / 1242f, 2424f / 2688f, 1179f / 1242f),
    };
    public static readonly Vector4[] NSA_Pixel3XL_LSL =
    {
        new(0f, 0f, 1f, 2789f / 2960f),
        new(0f, 0f, 2789f / 2960f, 1f),
    };
    public static readonly Vector4[] NSA_Pixel3XL_LSR =
    {
        new(0f, 0f, 1f, 2789f / 2960f),
        new(171f / 2960f, 0f, 2789f / 2960f, 1f),
    };

    public RectTransform? Panel;
    public Vector4 LastSafeArea;
    public Point LastScreenSize;
    /// <summary>Starts as "unknown", so the first check always applies.</summary>
    public bool? LastPortrait;
    public bool ConformX = true, ConformY = true;
    public bool Logging;
    public bool runsOnPhone = DeviceKind.IsPhone;

    public override void Awake()
    {
        Panel = GetComponent<RectTransform>();
        if (Panel is null)
        {
            Log.Error($"Cannot apply a safe area: the object has no interface rectangle: {Name}");
            Destroy(GameObject);
            return;
        }
        Refresh();
    }

    public override void Update() => Refresh();

    public void Refresh()
    {
        var safe = GetSafeArea();
        bool portrait = Screen.Width < Screen.Height;
        if (safe == LastSafeArea && Screen.Width == LastScreenSize.X && Screen.Height == LastScreenSize.Y && LastPortrait == portrait) return;
        LastScreenSize = new Point(Screen.Width, Screen.Height);
        LastPortrait = portrait;
        ApplySafeArea(safe, Screen.Width, Screen.Height);
    }

    /// <summary>The safe area in pixels (x, y, width, height): the simulated phone's, a phone's own, or the whole
    /// screen on a desktop.</summary>
    public Vector4 GetSafeArea()
    {
        if (Sim != SimDevice.None) return Simulated(Sim, Screen.Width, Screen.Height);
        if (runsOnPhone) return new Vector4(Screen.SafeArea.X, Screen.SafeArea.Y, Screen.SafeArea.Width, Screen.SafeArea.Height);
        return new Vector4(0, 0, Screen.Width, Screen.Height);
    }

    /// <summary>A simulated phone's safe area on a screen of that size (portrait when narrower than tall).</summary>
    public static Vector4 Simulated(SimDevice device, int width, int height)
    {
        var table = device switch
        {
            SimDevice.iPhoneX => NSA_iPhoneX,
            SimDevice.iPhoneXsMax => NSA_iPhoneXsMax,
            SimDevice.Pixel3XL_LSL => NSA_Pixel3XL_LSL,
            SimDevice.Pixel3XL_LSR => NSA_Pixel3XL_LSR,
            _ => null,
        };
        if (table is null) return new Vector4(0, 0, width, height);
        var f = table[width < height ? 0 : 1];
        return new Vector4(f.X * width, f.Y * height, f.Z * width, f.W * height);
    }

    public void ApplySafeArea(Vector4 r, int screenWidth, int screenHeight)
    {
        LastSafeArea = r;
        if (!ConformX) { r.X = 0; r.Z = screenWidth; }
        if (!ConformY) { r.Y = 0; r.W = screenHeight; }
        if (Panel is null || screenWidth <= 0 || screenHeight <= 0) return;
        var min = new Vector2(r.X / screenWidth, r.Y / screenHeight);
        var max = new Vector2((r.X + r.Z) / screenWidth, (r.Y + r.W) / screenHeight);
        if (min.X < 0 || min.Y < 0 || max.X < 0 || max.Y < 0) return;
        Panel.AnchorMin = min;
        Panel.AnchorMax = max;
        if (Logging)
            Log.Info(string.Format("New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
                Name, r.X, r.Y, r.Z, r.W, screenWidth, screenHeight));
    }

    public float GetSafeAreaWidth() => Panel?.SizeDelta.X ?? 0f;
    public float GetSafeAreaHeight() => Panel?.SizeDelta.Y ?? 0f;
}
