namespace Engine.Input;

/// <summary>
/// The engine's stock "UI" action map, the configuration an interface event system reads for pointing, clicking,
/// scrolling and navigating with keys or pads. Games with their own UI map (in their action asset) pass that
/// instead; this one serves tools and tests.
/// </summary>
public static class DefaultInputActions
{
    /// <summary>Builds a fresh asset holding the "UI" map: Navigate, Submit, Cancel, Point, Click, ScrollWheel,
    /// MiddleClick, RightClick, with the "Keyboard&amp;Mouse", "Gamepad" and "Touch" schemes.</summary>
    public static InputActionAsset CreateAsset()
    {
        var asset = new InputActionAsset("DefaultInputActions");
        asset.ControlSchemes.Add(new InputControlScheme("Keyboard&Mouse", null, "<Keyboard>", "<Mouse>"));
        asset.ControlSchemes.Add(new InputControlScheme("Gamepad", null, "<Gamepad>"));
        asset.ControlSchemes.Add(new InputControlScheme("Touch", null, "<Touchscreen>", "<OnScreen>"));
        AddUIMap(asset);
        return asset;
    }

    /// <summary>Adds the "UI" map to an asset and returns it.</summary>
    public static InputActionMap AddUIMap(InputActionAsset asset)
    {
        var ui = asset.AddActionMap("UI");
        const string km = "Keyboard&Mouse", pad = "Gamepad", touch = "Touch";

        var navigate = ui.AddAction("Navigate", InputActionType.PassThrough, expectedControlType: "Vector2");
        navigate.AddCompositeBinding("2DVector", "Keys", km)
            .With("up", "<Keyboard>/w").With("up", "<Keyboard>/upArrow")
            .With("down", "<Keyboard>/s").With("down", "<Keyboard>/downArrow")
            .With("left", "<Keyboard>/a").With("left", "<Keyboard>/leftArrow")
            .With("right", "<Keyboard>/d").With("right", "<Keyboard>/rightArrow");
        navigate.AddCompositeBinding("2DVector", "Sticks", pad)
            .With("up", "<Gamepad>/leftStick/up").With("up", "<Gamepad>/rightStick/up")
            .With("down", "<Gamepad>/leftStick/down").With("down", "<Gamepad>/rightStick/down")
            .With("left", "<Gamepad>/leftStick/left").With("left", "<Gamepad>/rightStick/left")
            .With("right", "<Gamepad>/leftStick/right").With("right", "<Gamepad>/rightStick/right");
        navigate.AddBinding("<Gamepad>/dpad", pad);

        var submit = ui.AddAction("Submit");
        submit.AddBinding("*/{Submit}", $"{km};{pad};{touch}");
        var cancel = ui.AddAction("Cancel");
        cancel.AddBinding("*/{Cancel}", $"{km};{pad};{touch}");

        var point = ui.AddAction("Point", InputActionType.PassThrough, expectedControlType: "Vector2");
        point.AddBinding("<Mouse>/position", km);
        point.AddBinding("<Touchscreen>/touch*/position", touch);

        var click = ui.AddAction("Click", InputActionType.PassThrough, expectedControlType: "Button");
        click.AddBinding("<Mouse>/leftButton", km);
        click.AddBinding("<Touchscreen>/touch*/press", touch);

        ui.AddAction("ScrollWheel", InputActionType.PassThrough, expectedControlType: "Vector2").AddBinding("<Mouse>/scroll", km);
        ui.AddAction("MiddleClick", InputActionType.PassThrough, expectedControlType: "Button").AddBinding("<Mouse>/middleButton", km);
        ui.AddAction("RightClick", InputActionType.PassThrough, expectedControlType: "Button").AddBinding("<Mouse>/rightButton", km);
        return ui;
    }
}
