/*
 * Tests how input actions are configured: reading an asset from JSON, running it, writing it back,
 * and coping with damaged or missing input. The Json constant describes a small asset with two
 * maps; one test enables it and drives it with injected devices for one frame, another sends it
 * through ToJson and FromJson. The other tests supply bad input and expect a usable asset or
 * action, not an exception. Where they check the log, they listen through the static
 * Log.LineLogged event and detach in a finally block.
 */
using Engine.Hosting;
using Engine.Input;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.Tests.Input;

public class ConfigurationTests
{
    /// <summary>
    /// Order matters among the bindings: the composite entry comes directly before its four parts,
    /// which are marked isPartOfComposite. Movement thus has six bindings, the stick, the composite
    /// and the parts, and the round-trip test relies on that count and on their positions.
    /// </summary>
    private const string Json = """
    {
      "name": "Controls",
      // comments and trailing commas are allowed
      "maps": [
        {
          "name": "Player",
          "actions": [
            { "name": "Movement", "type": "Value", "expectedControlType": "Vector2" },
            { "name": "Jump", "type": "Button" },
            { "name": "Aim", "type": "PassThrough", "expectedControlType": "Vector2" },
          ],
          "bindings": [
            { "path": "<Gamepad>/leftStick", "action": "Movement", "groups": "Gamepad" },
            { "name": "WASD", "path": "2DVector", "action": "Movement", "isComposite": true },
            { "name": "up", "path": "<Keyboard>/w", "action": "Movement", "groups": "Keyboard&Mouse", "isPartOfComposite": true },
            { "name": "down", "path": "<Keyboard>/s", "action": "Movement", "groups": "Keyboard&Mouse", "isPartOfComposite": true },
            { "name": "left", "path": "<Keyboard>/a", "action": "Movement", "groups": "Keyboard&Mouse", "isPartOfComposite": true },
            { "name": "right", "path": "<Keyboard>/d", "action": "Movement", "groups": "Keyboard&Mouse", "isPartOfComposite": true },
            { "path": "<Keyboard>/space", "action": "Jump", "groups": "Keyboard&Mouse" },
            { "path": "<Gamepad>/buttonSouth", "action": "Jump", "groups": "Gamepad" },
            { "path": "<Gamepad>/rightStick", "action": "Aim", "processors": "invertVector2(invertX=false)", "groups": "Gamepad" }
          ]
        },
        { "name": "UI", "actions": [ { "name": "Submit", "type": "Button" } ],
          "bindings": [ { "path": "*/{Submit}", "action": "Submit" } ] }
      ],
      "controlSchemes": [
        { "name": "Keyboard&Mouse", "bindingGroup": "Keyboard&Mouse",
          "devices": [ { "devicePath": "<Keyboard>", "isOptional": false }, { "devicePath": "<Mouse>", "isOptional": false } ] },
        { "name": "Gamepad", "bindingGroup": "Gamepad", "devices": [ { "devicePath": "<Gamepad>", "isOptional": false } ] }
      ]
    }
    """;

    /// <summary>
    /// One frame exercises several kinds of binding. W and D give 0.7071 on each axis, so a
    /// composite without a mode normalises diagonals. Aim turns (0,1) into (0,-1), since its
    /// processor leaves X alone and inverts Y. Submit is bound through a wildcard path and not to a
    /// named key.
    /// </summary>
    [Fact]
    public void Asset_read_from_json_drives_its_actions()
    {
        var host = new HeadlessHost();
        var input = new InjectedDevices(host.Runtime);
        var pad = input.AddGamepad();
        var asset = InputActionAsset.FromJson(Json);
        asset.Enable();

        input.Press(Keys.W); input.Press(Keys.D);
        input.Press(pad, GamepadButton.South);
        input.Stick(pad, GamepadStick.Right, new Vector2(0, 1));
        input.Press(Keys.Enter);
        host.Step();

        // An action can be looked up as "Map/Action" or, as the lines below do, by its bare name.
        var move = asset.FindAction("Player/Movement")!.ReadValue<Vector2>();
        Assert.Equal(0.7071f, move.X, 1e-4f);
        Assert.Equal(0.7071f, move.Y, 1e-4f);
        Assert.True(asset.FindAction("Jump")!.IsPressed());
        Assert.Equal(new Vector2(0, -1), asset.FindAction("Aim")!.ReadValue<Vector2>());
        Assert.True(asset.FindActionMap("UI")!.FindAction("Submit")!.WasPressedThisFrame());
        Assert.Equal(new[] { "Keyboard&Mouse", "Gamepad" }, asset.ControlSchemes.Select(s => s.Name));
    }

    /// <summary>
    /// Equal texts show that writing is stable, but a field left out by ToJson would be absent from
    /// both. The checks on the contents of the second asset are there to catch that.
    /// </summary>
    [Fact]
    public void Json_round_trip_keeps_maps_actions_bindings_and_schemes()
    {
        var first = InputActionAsset.FromJson(Json);
        var second = InputActionAsset.FromJson(first.ToJson());

        Assert.Equal(first.ToJson(), second.ToJson());
        var move = second.FindAction("Player/Movement")!;
        Assert.Equal(InputActionType.Value, move.Type);
        Assert.Equal(6, move.Bindings.Count);
        // Position 0 is the stick and 1 the composite, so its first part, "up", sits at 2. Binding
        // order has to survive the trip.
        Assert.True(move.Bindings[1].IsComposite);
        Assert.Equal("up", move.Bindings[2].Name);
        Assert.True(move.Bindings[2].InGroup("Keyboard&Mouse"));
        Assert.Equal(2, second.FindControlScheme("Keyboard&Mouse")!.DeviceRequirements.Count);
    }

    /// <summary>
    /// The rows go from text that is no JSON, through a wrong root element, to well-formed
    /// documents with one bad entry: an unknown action type, and a binding to an action its map
    /// does not have. In each case loading must log the problem and still return an asset.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [ { "name": "A", "type": "Sideways" } ] } ] }""", "unknown type")]
    [InlineData("""{ "maps": [ { "name": "P", "actions": [], "bindings": [ { "path": "<Keyboard>/a", "action": "Nope" } ] } ] }""", "lacks")]
    public void Damaged_configuration_is_reported_and_the_rest_kept(string json, string logged)
    {
        var lines = new List<string>();
        void Collect(LogLine l) => lines.Add(l.Text);
        Log.LineLogged += Collect;
        InputActionAsset asset;
        // If loading throws, the finally block still detaches the handler and the test fails on
        // that exception.
        try { asset = InputActionAsset.FromJson(json, "test.json"); }
        finally { Log.LineLogged -= Collect; }

        Assert.Contains(lines, l => l.Contains(logged));
        Assert.NotNull(asset);
    }

    /// <summary>
    /// The fresh GUID names a folder that does not exist, so the directory is missing as well as
    /// the file. Load must answer with an asset that has no maps instead of throwing.
    /// </summary>
    [Fact]
    public void Missing_file_gives_an_empty_asset()
    {
        var asset = InputActionAsset.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "a.json"));
        Assert.Empty(asset.ActionMaps);
    }

    /// <summary>
    /// The first path lacks the angle brackets, the second misspells the device, and the third is
    /// good. One warning is due for each bad path, and the good binding must still fire.
    /// </summary>
    [Fact]
    public void Bad_binding_paths_are_reported_once_and_the_good_ones_work()
    {
        var host = new HeadlessHost();
        var input = new InjectedDevices(host.Runtime);
        var jump = new InputAction("Jump");
        jump.AddBinding("Keyboard/space");
        jump.AddBinding("<Keybord>/space");
        jump.AddBinding("<Keyboard>/space");
        var warnings = new List<string>();
        void Collect(LogLine l) { if (l.Level == LogLevel.Warning) warnings.Add(l.Text); }
        // Attached after the bindings are added, so the warnings counted are those given from
        // Enable onward.
        Log.LineLogged += Collect;
        try
        {
            jump.Enable();
            input.AddGamepad(); // re-binds; no second report
            input.Tap(Keys.Space);
            host.Step();
        }
        finally { Log.LineLogged -= Collect; }

        // Filtering on the action's name keeps unrelated warnings out of the count.
        Assert.Equal(2, warnings.Count(w => w.Contains("Jump")));
        Assert.True(jump.WasPressedThisFrame());
    }
}
