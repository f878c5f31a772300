/*
 * Turns the JSON text of an animation graph into an AnimatorController. Parse opens the document
 * and hands its root to a Context, which holds the state of that one read: the controller being
 * filled, the named clips, the default sheet and the sheets already reported missing. Read works
 * in a fixed order, because later steps look up what earlier ones stored: parameters, clips,
 * states, then transitions, which need the index of their destination state. Unusable elements go
 * through Problem and reading goes on; bad JSON, a root that is not an object or a graph without a
 * usable state throws instead.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Reads animation graph files (JSON). The format:
/// <code>
/// {
///   "sheet": "player",                          // default sprite sheet of the clips
///   "parameters": [ {"name":"Speed","type":"float","default":0}, {"name":"Attack","type":"trigger"} ],
///   "defaultState": "Idle",                     // default: the first state
///   "clips": {                                  // named clips states can share
///     "idle": {"fps":8, "frames":["idle_0","idle_1"], "loop":true},
///     "attack": {"loop":false, "frames":[{"sprite":"atk_0","duration":0.1}, "atk_1"], "fps":12,
///                "events":[{"frame":1,"function":"ActivateTriggerAttack"}, {"time":0.3,"function":"Hit","int":2}],
///                "curves":[{"property":"offsetY","keys":[[0,0],[0.1,0.08],[0.2,0]]}]}
///   },
///   "states": [
///     {"name":"Idle","clip":"idle","speed":1,"speedParameter":"AnimSpeed",
///      "transitions":[{"to":"Attack","conditions":[{"parameter":"Attack","mode":"trigger"}]}]},
///     {"name":"Attack","clip":"attack","transitions":[{"to":"Idle","exitTime":1}]}
///   ],
///   "anyState": [ {"to":"Dead","conditions":[{"parameter":"IsDead","mode":"true"}]} ]
/// }
/// </code>
/// Clips: <c>frames</c> (names, or objects with <c>sprite</c>, optional <c>duration</c> seconds and <c>sheet</c>) or
/// <c>sequence</c> (every frame named <c>prefix_N</c>); <c>fps</c> (default 10) times frames without a duration;
/// <c>loop</c> (default true); <c>length</c> (seconds, for clips of curves only). Events take <c>time</c> (seconds)
/// or <c>frame</c> (the start of that frame), <c>function</c>, and one of <c>int</c>, <c>float</c>, <c>string</c>.
/// Curves: <c>offsetX</c>, <c>offsetY</c>, <c>scaleX</c>, <c>scaleY</c>, <c>scale</c> (both), <c>rotation</c>,
/// <c>alpha</c>, keys as [time, value]. Conditions: <c>true</c>, <c>false</c>, <c>trigger</c>, <c>greater</c>,
/// <c>less</c>, <c>equals</c>, <c>notEquals</c> with a <c>value</c>. Transitions: <c>to</c>, <c>conditions</c>,
/// <c>exitTime</c> (normalised; gives the transition an exit time), <c>duration</c> (seconds), <c>offset</c>
/// (normalised start of the destination), <c>canTransitionToSelf</c> (any-state only, default false).
/// A bad element is logged and left out; a file that cannot be used throws <see cref="AnimationGraphException"/>.
/// </summary>
public static class AnimatorControllerLoader
{
    /// <summary>Default frames per second of a clip.</summary>
    public const float DefaultFps = 10f;

    /// <summary>Reads a graph; <paramref name="file"/> (where it was read from) is named in every message so a person
    /// knows what to open.</summary>
    public static AnimatorController Parse(string json, string name, Func<string, SpriteSheet?> sheets, List<string>? problems = null, string? file = null)
    {
        // With a name of "hero" and a file of "hero.json" messages say "hero (hero.json)"; the
        // controller itself is still named just "hero".
        string label = file is null ? name : $"{name} ({file})";
        JsonDocument doc;
        // Trailing commas and comments are accepted, since people edit these files by hand and
        // strict JSON would refuse both.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new AnimationGraphException($"Animation graph {label} is not valid JSON: {e.Message}", e); }
        // The JsonElements handed to Context are views into this document and are dead once it is
        // disposed. Read therefore has to finish inside the block, and the controller may hold
        // only strings, numbers and arrays copied out of them, never an element.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new AnimationGraphException($"Animation graph {label}: the top level must be an object");
            var ctx = new Context(name, label, sheets, problems);
            return ctx.Read(root);
        }
    }

    /// <summary>
    /// Working state of a single read. Parse makes a new one per call, so named clips and reported
    /// sheets do not leak from one graph into the next.
    /// </summary>
    private sealed class Context
    {
        private readonly string graphName;
        private readonly string source; // the graph's name and file, for messages
        private readonly Func<string, SpriteSheet?> sheets;
        private readonly List<string>? problems;
        private readonly Dictionary<string, AnimationClip> namedClips = new(StringComparer.Ordinal);
        private string defaultSheet = "";
        /// <summary>
        /// Null until Read assigns it as its first step; the state, transition and condition
        /// readers all look names up in it, so none of them may run before that.
        /// </summary>
        private AnimatorController controller = null!;

        public Context(string graphName, string source, Func<string, SpriteSheet?> sheets, List<string>? problems)
        {
            this.graphName = graphName; this.source = source; this.sheets = sheets; this.problems = problems;
        }

        /// <summary>
        /// Reports an element that was left out or replaced by a default, both to the caller's
        /// list, if there is one, and to the log. It does not throw, so the calling method must
        /// still return or pick its fallback itself.
        /// </summary>
        private void Problem(string where, string what)
        {
            var msg = $"Animation graph {source}: {where}: {what}";
            problems?.Add(msg);
            Log.Error(msg);
        }

        /// <summary>
        /// Fills the controller section by section. An optional section that is absent or of the
        /// wrong JSON kind is skipped without a message; only 'states' is required.
        /// </summary>
        public AnimatorController Read(JsonElement root)
        {
            controller = new AnimatorController(graphName);
            defaultSheet = Str(root, "sheet") ?? "";

            if (root.TryGetProperty("parameters", out var ps) && ps.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                // The counter rises for rejected elements too, so the number in a message is the
                // element's position in the file. The other lists count the same way.
                foreach (var p in ps.EnumerateArray()) ReadParameter(p, $"parameters[{i++}]");
            }

            if (root.TryGetProperty("clips", out var clips) && clips.ValueKind == JsonValueKind.Object)
                foreach (var c in clips.EnumerateObject())
                {
                    // Clips must be read before the states that refer to them by name. If a name
                    // occurs twice the later usable clip replaces the earlier one.
                    var clip = ReadClip(c.Value, c.Name, $"clips.{c.Name}");
                    if (clip is not null) namedClips[c.Name] = clip;
                }

            if (!root.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array || states.GetArrayLength() == 0)
                throw new AnimationGraphException($"Animation graph {source}: field 'states' is missing or empty");

            // States first, so transitions can name states defined later.
            var stateElements = new List<(JsonElement El, int Index, string Where)>();
            // Position in the file, which can differ from the index in controller.States. If
            // states[0] has no name and is left out, states[1] gets index 0 but is still called
            // states[1] in messages; that is why the list keeps both.
            int si = 0;
            foreach (var s in states.EnumerateArray())
            {
                string where = $"states[{si++}]";
                var state = ReadState(s, where);
                if (state is null) continue;
                // AddState throws on a duplicate name before it changes anything, so the first
                // state of that name stays and the second one's transitions are not read either.
                try { stateElements.Add((s, controller.AddState(state), where)); }
                catch (ArgumentException e) { Problem(where, e.Message + "; left out"); }
            }
            // Reached when the list had entries but each was rejected. DefaultState is an index,
            // so a controller must have at least one state for it to point at.
            if (controller.States.Count == 0) throw new AnimationGraphException($"Animation graph {source}: no usable state");

            // Second pass, over accepted states only. By now StateIndex knows every usable state,
            // so a transition may lead forwards, backwards or to its own state.
            foreach (var (el, index, where) in stateElements)
                if (el.TryGetProperty("transitions", out var ts) && ts.ValueKind == JsonValueKind.Array)
                {
                    int ti = 0;
                    foreach (var t in ts.EnumerateArray())
                    {
                        var tr = ReadTransition(t, $"{where}.transitions[{ti++}]", anyState: false);
                        if (tr is not null) controller.States[index].Transitions.Add(tr);
                    }
                }

            if (root.TryGetProperty("anyState", out var any) && any.ValueKind == JsonValueKind.Array)
            {
                int ai = 0;
                foreach (var t in any.EnumerateArray())
                {
                    var tr = ReadTransition(t, $"anyState[{ai++}]", anyState: true);
                    if (tr is not null) controller.AnyStateTransitions.Add(tr);
                }
            }

            // Without this field, or with an unknown name, DefaultState keeps its initial 0, which
            // is the first state that was accepted, not necessarily the first in the file.
            var def = Str(root, "defaultState");
            if (def is not null)
            {
                int d = controller.StateIndex(def);
                if (d < 0) Problem("defaultState", $"no state '{def}'; the first state is used");
                else controller.DefaultState = d;
            }
            return controller;
        }

        /// <summary>
        /// Adds one parameter, or reports it and adds nothing. Leaving one out has effects further
        /// on: a condition that names it is unusable, and so the whole transition with that
        /// condition is dropped.
        /// </summary>
        private void ReadParameter(JsonElement p, string where)
        {
            var name = Str(p, "name");
            if (string.IsNullOrEmpty(name)) { Problem(where, "field 'name' is missing; left out"); return; }
            var typeText = Str(p, "type") ?? "";
            AnimatorParameterType type;
            switch (typeText)
            {
                case "float": type = AnimatorParameterType.Float; break;
                case "int": type = AnimatorParameterType.Int; break;
                case "bool": type = AnimatorParameterType.Bool; break;
                case "trigger": type = AnimatorParameterType.Trigger; break;
                default: Problem(where, $"'{name}': type '{typeText}' is not float, int, bool or trigger; left out"); return;
            }
            // Only the variable that matches the type is filled; the other two keep their zero or
            // false and go to the constructor like that.
            float f = 0; int n = 0; bool b = false;
            if (p.TryGetProperty("default", out var d))
            {
                // The value must fit the declared type: 1.5 is fine for a float but fails
                // TryGetInt32 for an int, and a trigger takes true or false just like a bool.
                bool ok = type switch
                {
                    AnimatorParameterType.Float => d.ValueKind == JsonValueKind.Number && d.TryGetSingle(out f),
                    AnimatorParameterType.Int => d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out n),
                    _ => d.ValueKind is JsonValueKind.True or JsonValueKind.False,
                };
                // GetBoolean throws on anything but true or false, so it is called only after the
                // kind check above has passed.
                if (!ok) Problem(where, $"'{name}': field 'default' does not fit type {typeText}; 0 / false used");
                else if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) b = d.GetBoolean();
            }
            try { controller.AddParameter(new AnimatorParameter(name, type, f, n, b)); }
            catch (ArgumentException e) { Problem(where, e.Message + "; the first is kept"); }
        }

        /// <summary>
        /// Builds a state without its transitions, which Read adds later. A clip that cannot be
        /// found or read does not cost the state: it stays with a null clip, so transitions to it
        /// still resolve, and it counts as one second long and not looping.
        /// </summary>
        private AnimatorState? ReadState(JsonElement s, string where)
        {
            var name = Str(s, "name");
            if (string.IsNullOrEmpty(name)) { Problem(where, "field 'name' is missing; left out"); return null; }
            AnimationClip? clip = null;
            if (s.TryGetProperty("clip", out var c))
            {
                if (c.ValueKind == JsonValueKind.String)
                {
                    if (!namedClips.TryGetValue(c.GetString()!, out clip)) Problem(where, $"'{name}': no clip '{c.GetString()}'; the state plays nothing");
                }
                else if (c.ValueKind == JsonValueKind.Object) clip = ReadClip(c, name, $"{where}.clip");
                else Problem(where, $"'{name}': field 'clip' must be a clip name or a clip");
            }
            float speed = Num(s, "speed", 1f, where);
            int speedParam = -1;
            var sp = Str(s, "speedParameter");
            if (sp is not null)
            {
                speedParam = controller.ParameterIndex(sp);
                // The test for -1 must come first, as it keeps the list from being indexed with
                // it. Falling back to -1 means the state plays at its plain speed.
                if (speedParam < 0 || controller.Parameters[speedParam].Type != AnimatorParameterType.Float)
                {
                    Problem(where, $"'{name}': speedParameter '{sp}' is not a float parameter; ignored");
                    speedParam = -1;
                }
            }
            return new AnimatorState(name, clip, speed, speedParam);
        }

        /// <summary>
        /// Builds a clip from a named entry or from one written inside a state. Null comes back
        /// only when the element is not an object; problems with frames, events or curves leave out
        /// or replace just those parts.
        /// </summary>
        private AnimationClip? ReadClip(JsonElement c, string name, string where)
        {
            if (c.ValueKind != JsonValueKind.Object) { Problem(where, "a clip must be an object; left out"); return null; }
            string sheetName = Str(c, "sheet") ?? defaultSheet;
            float fps = Num(c, "fps", DefaultFps, where);
            if (!(fps > 0)) { Problem(where, "fps must be positive; 10 used"); fps = DefaultFps; }
            // Only a literal false turns looping off; a missing field or a value of another kind
            // leaves it on.
            bool loop = !c.TryGetProperty("loop", out var l) || l.ValueKind != JsonValueKind.False;

            var sprites = new List<Sprite?>();
            var durations = new List<float>();
            // An array in 'frames' wins over 'sequence', even when it is empty.
            if (c.TryGetProperty("frames", out var frames) && frames.ValueKind == JsonValueKind.Array)
            {
                int fi = 0;
                foreach (var f in frames.EnumerateArray())
                {
                    string fw = $"{where}.frames[{fi++}]";
                    // Defaults for a frame given as a bare name: the clip's sheet and an even
                    // share of a second, for example 0.1 s at 10 fps. An object may override
                    // either.
                    string? spriteName; string sheet = sheetName; float dur = 1f / fps;
                    if (f.ValueKind == JsonValueKind.String) spriteName = f.GetString();
                    else if (f.ValueKind == JsonValueKind.Object)
                    {
                        spriteName = Str(f, "sprite");
                        sheet = Str(f, "sheet") ?? sheetName;
                        dur = Num(f, "duration", dur, fw);
                    }
                    else { Problem(fw, "a frame is a sprite name or an object; left out"); continue; }
                    if (string.IsNullOrEmpty(spriteName)) { Problem(fw, "no sprite name; left out"); continue; }
                    if (!(dur > 0)) { Problem(fw, "duration must be positive; 1/fps used"); dur = 1f / fps; }
                    // A sprite that is not found is added as null, not skipped, so the frame keeps
                    // its time and later frames and events do not shift.
                    sprites.Add(FindSprite(sheet, spriteName, fw));
                    durations.Add(dur);
                }
            }
            else if (Str(c, "sequence") is { } prefix)
            {
                // If the sheet is missing or has no such frames the clip is still made, with no
                // frames, so its events and curves can play.
                var sheet = LoadSheet(sheetName, where);
                if (sheet is not null)
                {
                    var seq = sheet.GetSequence(prefix);
                    if (seq.Count == 0) Problem(where, $"sheet '{sheetName}' has no frames '{prefix}_N'");
                    foreach (var s in seq) { sprites.Add(s); durations.Add(1f / fps); }
                }
            }

            // Events given by frame need start times before the clip exists, so they are summed
            // here just as AnimationClip does for FrameStarts. Durations of 0.1, 0.2 and 0.1 give
            // starts of 0, 0.1 and 0.3. Left-out frames have no entry, so frame numbers count only
            // the frames that were kept.
            var starts = new float[durations.Count];
            for (int i = 1; i < starts.Length; i++) starts[i] = starts[i - 1] + durations[i - 1];

            var events = new List<AnimationEvent>();
            if (c.TryGetProperty("events", out var evs) && evs.ValueKind == JsonValueKind.Array)
            {
                int ei = 0;
                foreach (var e in evs.EnumerateArray())
                {
                    var ev = ReadEvent(e, starts, $"{where}.events[{ei++}]");
                    if (ev is not null) events.Add(ev);
                }
            }

            var curves = new List<AnimationCurve>();
            if (c.TryGetProperty("curves", out var cvs) && cvs.ValueKind == JsonValueKind.Array)
            {
                int ci = 0;
                foreach (var cv in cvs.EnumerateArray()) ReadCurve(cv, $"{where}.curves[{ci++}]", curves);
            }

            // This can only lengthen the clip, because the constructor takes the largest of the
            // summed frames, the last curve keys and this value. Frames of 0.2 s with a length of
            // 0.5 give 0.5 s; frames of 0.6 s stay at 0.6.
            float minLength = Num(c, "length", 0f, where);
            return new AnimationClip(name, sprites.ToArray(), durations.ToArray(), loop, events.ToArray(), curves.ToArray(), minLength);
        }

        /// <summary>
        /// Returns null, after a report, for an event that cannot be used. 'frame' is preferred to
        /// 'time', and the first of 'int', 'float' and 'string' that is present decides the
        /// argument; if its value is bad the event is dropped and the next field is not tried. File
        /// order does not matter, as the clip sorts its events.
        /// </summary>
        private AnimationEvent? ReadEvent(JsonElement e, float[] frameStarts, string where)
        {
            var fn = Str(e, "function");
            if (string.IsNullOrEmpty(fn)) { Problem(where, "field 'function' is missing; left out"); return null; }
            float time;
            if (e.TryGetProperty("frame", out var fr))
            {
                // The lower bound of 1 lets a clip without frames accept frame 0, which the line
                // after the check maps to time 0; any other index is refused there.
                if (fr.ValueKind != JsonValueKind.Number || !fr.TryGetInt32(out int index) || index < 0 || index >= Math.Max(frameStarts.Length, 1))
                { Problem(where, $"'{fn}': field 'frame' is not a frame of the clip; left out"); return null; }
                time = frameStarts.Length == 0 ? 0 : frameStarts[index];
            }
            else time = Num(e, "time", 0f, where);
            if (time < 0) { Problem(where, $"'{fn}': time is negative; left out"); return null; }

            if (e.TryGetProperty("int", out var iv))
            {
                if (iv.ValueKind != JsonValueKind.Number || !iv.TryGetInt32(out int n)) { Problem(where, $"'{fn}': field 'int' is not a whole number; left out"); return null; }
                return new AnimationEvent(time, fn, AnimationEventArgument.Int, intValue: n);
            }
            if (e.TryGetProperty("float", out var fv))
            {
                if (fv.ValueKind != JsonValueKind.Number || !fv.TryGetSingle(out float f)) { Problem(where, $"'{fn}': field 'float' is not a number; left out"); return null; }
                return new AnimationEvent(time, fn, AnimationEventArgument.Float, floatValue: f);
            }
            if (e.TryGetProperty("string", out var sv))
            {
                if (sv.ValueKind != JsonValueKind.String) { Problem(where, $"'{fn}': field 'string' is not text; left out"); return null; }
                return new AnimationEvent(time, fn, AnimationEventArgument.String, stringValue: sv.GetString());
            }
            return new AnimationEvent(time, fn, AnimationEventArgument.None);
        }

        /// <summary>
        /// Adds to a list instead of returning a curve, because 'scale' yields two. Nothing is
        /// added until the keys have been checked, so a bad key leaves no partial curve behind.
        /// </summary>
        private void ReadCurve(JsonElement cv, string where, List<AnimationCurve> into)
        {
            var prop = Str(cv, "property") ?? "";
            CurveProperty[] props = prop switch
            {
                "offsetX" => new[] { CurveProperty.OffsetX },
                "offsetY" => new[] { CurveProperty.OffsetY },
                "scaleX" => new[] { CurveProperty.ScaleX },
                "scaleY" => new[] { CurveProperty.ScaleY },
                "scale" => new[] { CurveProperty.ScaleX, CurveProperty.ScaleY },
                "rotation" => new[] { CurveProperty.Rotation },
                "alpha" => new[] { CurveProperty.Alpha },
                _ => Array.Empty<CurveProperty>(),
            };
            if (props.Length == 0) { Problem(where, $"property '{prop}' is not offsetX, offsetY, scaleX, scaleY, scale, rotation or alpha; left out"); return; }
            if (!cv.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            { Problem(where, "field 'keys' is missing or empty; left out"); return; }
            var times = new List<float>(); var values = new List<float>();
            foreach (var k in keys.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2 || !k[0].TryGetSingle(out float t) || !k[1].TryGetSingle(out float v))
                { Problem(where, "each key is [time, value]; curve left out"); return; }
                // Evaluate walks the keys forward and the clip takes its length from the last one,
                // so times must not go down. Equal times are allowed and make the value jump at
                // that moment.
                if (times.Count > 0 && t < times[^1]) { Problem(where, "keys must be in time order; curve left out"); return; }
                times.Add(t); values.Add(v);
            }
            // ToArray runs once per property, so the two curves of 'scale' do not share arrays.
            foreach (var p in props) into.Add(new AnimationCurve(p, times.ToArray(), values.ToArray()));
        }

        /// <summary>
        /// Needs the parameters and all states to be in the controller already, since it stores
        /// indices and not names. Returns null, after a report, when the transition has to be left
        /// out.
        /// </summary>
        private AnimatorTransition? ReadTransition(JsonElement t, string where, bool anyState)
        {
            var to = Str(t, "to");
            int dest = to is null ? -1 : controller.StateIndex(to);
            if (dest < 0) { Problem(where, $"field 'to' names no state ('{to}'); left out"); return null; }
            var conditions = new List<AnimatorCondition>();
            if (t.TryGetProperty("conditions", out var cs) && cs.ValueKind == JsonValueKind.Array)
            {
                int ci = 0;
                foreach (var c in cs.EnumerateArray())
                {
                    var cond = ReadCondition(c, $"{where}.conditions[{ci++}]");
                    // Dropping only the bad condition would loosen the transition: one meant to
                    // need both a speed above 1 and a flag would fire on the speed alone.
                    if (cond is null) { Problem(where, "a condition is unusable; transition left out"); return null; }
                    conditions.Add(cond.Value);
                }
            }
            // The mere presence of 'exitTime' turns the wait on, even if its value is not a
            // number, in which case Num below supplies 1.
            bool hasExit = t.TryGetProperty("exitTime", out _);
            // An explicit true or false overrides that: 'exitTime' 0.8 with 'hasExitTime' false
            // does not wait, and true without 'exitTime' waits for one full pass.
            if (t.TryGetProperty("hasExitTime", out var he) && he.ValueKind is JsonValueKind.True or JsonValueKind.False) hasExit = he.GetBoolean();
            // With neither a condition nor an exit time, nothing would hold the transition back
            // and the source state would be left as soon as it was checked.
            if (!hasExit && conditions.Count == 0) { Problem(where, $"to '{to}' has neither conditions nor an exit time; left out"); return null; }
            float exit = Num(t, "exitTime", 1f, where);
            float duration = Num(t, "duration", 0f, where);
            float offset = Num(t, "offset", 0f, where);
            // On a state's own transitions the field is ignored without a message.
            bool self = anyState && t.TryGetProperty("canTransitionToSelf", out var cts) && cts.ValueKind == JsonValueKind.True;
            // Negative exit times and durations become 0, meaning no wait and an instant switch;
            // the offset is passed on as written.
            return new AnimatorTransition
            {
                Destination = dest,
                Conditions = conditions.ToArray(),
                HasExitTime = hasExit,
                ExitTime = MathF.Max(0, exit),
                Duration = MathF.Max(0, duration),
                Offset = offset,
                CanTransitionToSelf = self,
            };
        }

        /// <summary>
        /// Resolves the parameter to its index and checks that the mode suits its type. Null means
        /// unusable; the detail is reported here and the caller then reports the lost transition.
        /// </summary>
        private AnimatorCondition? ReadCondition(JsonElement c, string where)
        {
            var pname = Str(c, "parameter");
            int pi = pname is null ? -1 : controller.ParameterIndex(pname);
            if (pi < 0) { Problem(where, $"no parameter '{pname}'"); return null; }
            var type = controller.Parameters[pi].Type;
            // A trigger or bool may omit the mode. For an int or float the empty text falls
            // through to the unknown-mode case, so there a mode is mandatory.
            var modeText = Str(c, "mode") ?? (type is AnimatorParameterType.Trigger ? "trigger" : type is AnimatorParameterType.Bool ? "true" : "");
            ConditionMode mode;
            switch (modeText)
            {
                // These spellings are interchangeable, so 'trigger' on a bool and 'true' on a
                // trigger both work.
                case "true" or "if" or "trigger": mode = ConditionMode.If; break;
                case "false" or "ifNot": mode = ConditionMode.IfNot; break;
                case "greater" or ">": mode = ConditionMode.Greater; break;
                case "less" or "<": mode = ConditionMode.Less; break;
                case "equals" or "==": mode = ConditionMode.Equals; break;
                case "notEquals" or "!=": mode = ConditionMode.NotEquals; break;
                default: Problem(where, $"'{pname}': mode '{modeText}' is unknown"); return null;
            }
            bool boolish = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            // Both sides must agree: a bool-like parameter needs If or IfNot, a number needs a
            // comparison. A float with mode 'true' gives false != true and is refused.
            if (boolish != (mode is ConditionMode.If or ConditionMode.IfNot))
            { Problem(where, $"'{pname}' is a {type.ToString().ToLowerInvariant()}; mode '{modeText}' does not apply"); return null; }
            if (type is AnimatorParameterType.Trigger && mode is ConditionMode.IfNot)
            { Problem(where, $"'{pname}' is a trigger; only 'trigger' applies"); return null; }
            float value = 0;
            // A number has nothing to compare with unless 'value' is given. For bools and triggers
            // any 'value' is ignored and the threshold stays 0.
            if (!boolish)
            {
                if (!c.TryGetProperty("value", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out value))
                { Problem(where, $"'{pname}': field 'value' is missing or not a number"); return null; }
            }
            return new AnimatorCondition(pi, mode, value);
        }

        /// <summary>
        /// Null stands for a missing sheet as well as a missing frame; either way the problem has
        /// been reported by the time it returns.
        /// </summary>
        private Sprite? FindSprite(string sheetName, string spriteName, string where)
        {
            var sheet = LoadSheet(sheetName, where);
            if (sheet is null) return null;
            if (sheet.TryGet(spriteName, out var s)) return s;
            Problem(where, $"sheet '{sheetName}' has no frame '{spriteName}'; the frame shows nothing");
            return null;
        }

        /// <summary>
        /// Names already reported, so a clip with twenty frames on one missing sheet gives one
        /// message and not twenty.
        /// </summary>
        private readonly HashSet<string> missingSheets = new(StringComparer.Ordinal);

        private SpriteSheet? LoadSheet(string sheetName, string where)
        {
            // The name is empty when neither the frame, the clip nor the graph gives a sheet. This
            // is reported at each use, since there is no name to remember.
            if (sheetName.Length == 0) { Problem(where, "no sprite sheet named (field 'sheet')"); return null; }
            var sheet = sheets(sheetName);
            // Add returns false for a name already in the set. The message therefore points to the
            // first place that asked for the sheet, while the lookup itself is repeated each time.
            if (sheet is null && missingSheets.Add(sheetName)) Problem(where, $"sprite sheet '{sheetName}' could not be loaded");
            return sheet;
        }

        /// <summary>
        /// Null covers both a missing field and one that is not text, so callers cannot tell them
        /// apart: a 'sheet' of 5 quietly falls back to the default sheet.
        /// </summary>
        private static string? Str(JsonElement o, string field)
            => o.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        /// <summary>
        /// A missing field gives the fallback silently, a bad one gives it with a report. Callers
        /// check the range themselves.
        /// </summary>
        private float Num(JsonElement o, string field, float fallback, string where)
        {
            if (!o.TryGetProperty(field, out var v)) return fallback;
            // The finite check catches numbers too large for a float, which can parse as infinity
            // and would spoil every time computed from them.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
            // The invariant culture prints 0.1 with a point on any system, the way it has to be
            // written in the file.
            Problem(where, $"field '{field}' is not a number; {fallback.ToString(CultureInfo.InvariantCulture)} used");
            return fallback;
        }
    }
}
