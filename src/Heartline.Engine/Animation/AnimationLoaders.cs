/*
 * Turns two kinds of JSON asset, animation clips and animator state machines, into engine objects,
 * and rejects malformed content with a ContentException that names the file and the place in it.
 * Both loaders read their values through AnimationJson, which checks types and ranges. The clip
 * loader adds curves and events as it meets them and settles the length at the end. The controller
 * loader first collects its sections and then reads them in a fixed order, since transitions refer
 * to states and parameters by name. An error abandons the half-built object, as it is returned
 * only after the last check.
 */
using System.Numerics;
using System.Text.Json;

namespace Heartline.Engine;

/// <summary>Shared reading of the animation JSON files: typed values with clear places in errors.</summary>
internal static class AnimationJson
{
    /// <summary>
    /// A number such as 1e40 is valid JSON but reads as infinity in a float, so it is refused here
    /// before it can spread into times and poses.
    /// </summary>
    internal static float Number(string file, string place, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Number) throw new ContentException(file, place, "expected a number");
        float v = el.GetSingle();
        if (!float.IsFinite(v)) throw new ContentException(file, place, $"{el.GetRawText()} is too large for a float");
        return v;
    }

    /// <summary>Clips, fades and waits are measured in seconds (or clip lengths) up to this; more is a typo.</summary>
    internal const float MaxSeconds = 3600f;

    /// <summary>A number within min..max; the error gives the range.</summary>
    internal static float Number(string file, string place, JsonElement el, float min, float max)
    {
        // Both limits are allowed values. The first overload has already ruled out infinity, so
        // the comparison can be trusted to catch the rest.
        float v = Number(file, place, el);
        if (v < min || v > max) throw new ContentException(file, place, $"{v} lies outside {min}..{max}");
        return v;
    }

    /// <summary>
    /// An empty string passes; callers that need a real name check for that themselves. JSON null
    /// does not pass.
    /// </summary>
    internal static string Text(string file, string place, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.String) throw new ContentException(file, place, "expected a string");
        return el.GetString()!;
    }

    /// <summary>A string that must be one of the given names; the error lists them ("'x' is not a, b or c").</summary>
    internal static T Choice<T>(string file, string place, JsonElement el, params (string name, T value)[] choices)
    {
        var text = Text(file, place, el);
        // Names match exactly, including case, so "Smooth" is not "smooth".
        foreach (var (name, value) in choices) if (name == text) return value;
        // Builds the list only on failure. All names but the last are joined by commas, then the
        // last follows "or", so the wording needs at least two choices.
        var names = new string[choices.Length];
        for (int i = 0; i < names.Length; i++) names[i] = choices[i].name;
        var list = string.Join(", ", names, 0, names.Length - 1) + " or " + names[^1];
        throw new ContentException(file, place, $"'{text}' is not {list}");
    }

    /// <summary>
    /// Only the JSON literals count: the string "true" and the number 1 are errors.
    /// </summary>
    internal static bool Flag(string file, string place, JsonElement el)
    {
        if (el.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(file, place, "expected true or false");
        return el.GetBoolean();
    }

    /// <summary>
    /// Called before enumerating, because JsonElement's own exception for a wrong kind would not
    /// tell the file or place. Object below serves the same purpose.
    /// </summary>
    internal static void Array(string file, string place, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Array) throw new ContentException(file, place, "expected an array");
    }

    internal static void Object(string file, string place, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Object) throw new ContentException(file, place, "expected an object");
    }
}

/// <summary>
/// Reads animation clips: { "kind": "clip", "length": 1, "loop": true, "curves": [{ "path": "Arm", "property":
/// "rotation", "interpolation": "smooth", "keys": [[time, x, y, z], ...] }], "events": [{ "time": 0.5, "function": "Name" }] }.
/// </summary>
internal sealed class AnimationClipLoader : IAssetLoader
{
    private static readonly string[] Exts = { ".json" };

    public Type AssetType => typeof(AnimationClip);
    public IReadOnlyList<string> Extensions => Exts;
    /// <summary>
    /// Both loaders in this namespace list .json, so the extension cannot tell them apart; the kind
    /// "clip" is passed along to do so.
    /// </summary>
    public bool CanLoad(string fullPath, Type requested) => ContentReader.Claims(fullPath, requested, AssetType, "clip");

    public object Load(string fullPath, string resourcePath, Type requested)
    {
        // The elements read below belong to this document and end with it, so whatever the clip
        // keeps has to be copied out before the method returns.
        using var doc = ContentReader.ParseFile(fullPath, resourcePath);
        var f = resourcePath;
        var root = doc.RootElement;
        ContentReader.ExpectKind(f, root, "clip");
        // Only the last part of the path becomes the name: "Anims/Walk" gives "Walk".
        var clip = new AnimationClip { Name = Path.GetFileName(resourcePath) };
        // Null means the file gave no length. In that case the latest key or event time, gathered
        // in last, takes its place.
        float? length = null;
        float last = 0f;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "kind": break;
                case "length":
                    length = AnimationJson.Number(f, "length", p.Value, 0f, AnimationJson.MaxSeconds);
                    // The range check above lets 0 through because its limits are inclusive, so
                    // zero needs its own refusal.
                    if (length <= 0f) throw new ContentException(f, "length", "a clip's length must be above 0");
                    break;
                case "loop": clip.Loop = AnimationJson.Flag(f, "loop", p.Value); break;
                case "curves":
                    AnimationJson.Array(f, "curves", p.Value);
                    int ci = 0;
                    // The index becomes part of the place, so an error in the third curve reads
                    // "curves[2]".
                    foreach (var c in p.Value.EnumerateArray()) last = MathF.Max(last, ReadCurve(f, $"curves[{ci++}]", c, clip));
                    break;
                case "events":
                    AnimationJson.Array(f, "events", p.Value);
                    int ei = 0;
                    foreach (var e in p.Value.EnumerateArray()) last = MathF.Max(last, ReadEvent(f, $"events[{ei++}]", e, clip));
                    break;
                default: throw new ContentException(f, p.Name, "unknown key (expected kind, length, loop, curves, events)");
            }
        }
        // A given length wins even if keys lie beyond it. Without one, curves ending at 1.5 and an
        // event at 2 make a clip of length 2.
        clip.Length = length ?? last;
        // Fails only when no length was given, for instance with a single key at time 0 and no
        // later event.
        if (clip.Length <= 0f) throw new ContentException(f, "length", "the clip has no length: give \"length\" or keys after time 0");
        // Has to wait until the whole file is read, because "events" may stand before "length". An
        // event exactly at the end is accepted.
        foreach (var e in clip.events)
            if (e.Time > clip.Length) throw new ContentException(f, "events", $"event '{e.Function}' at {e.Time} lies after the clip's end ({clip.Length})");
        return clip;
    }

    /// <summary>
    /// Adds one curve to the clip and returns the time of its last key, which is also its greatest
    /// because the times must rise.
    /// </summary>
    private static float ReadCurve(string f, string place, JsonElement el, AnimationClip clip)
    {
        AnimationJson.Object(f, place, el);
        string? path = null;
        ClipProperty? property = null;
        var interpolation = CurveInterpolation.Linear;
        // Held back until the other properties are read, so their order in the file does not
        // matter.
        JsonElement keys = default;
        bool hasKeys = false;
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "path": path = AnimationJson.Text(f, place + "/path", p.Value); break;
                case "property":
                    property = AnimationJson.Choice(f, place + "/property", p.Value,
                        ("position", ClipProperty.Position), ("rotation", ClipProperty.Rotation), ("scale", ClipProperty.Scale));
                    break;
                case "interpolation":
                    interpolation = AnimationJson.Choice(f, place + "/interpolation", p.Value,
                        ("linear", CurveInterpolation.Linear), ("smooth", CurveInterpolation.Smooth), ("step", CurveInterpolation.Step));
                    break;
                case "keys": keys = p.Value; hasKeys = true; break;
                default: throw new ContentException(f, place + "/" + p.Name, "unknown key (expected path, property, interpolation, keys)");
            }
        }
        // Only a missing path is an error; an empty one is a valid value, so the test is for null.
        if (path is null) throw new ContentException(f, place, "missing \"path\" (\"\" for the animated object itself)");
        if (property is null) throw new ContentException(f, place, "missing \"property\" (position, rotation or scale)");
        if (!hasKeys) throw new ContentException(f, place, "missing \"keys\": [[time, x, y, z], ...]");
        AnimationJson.Array(f, place + "/keys", keys);
        int n = keys.GetArrayLength();
        if (n == 0) throw new ContentException(f, place + "/keys", "a curve needs at least one key");
        var times = new float[n];
        var values = new Vector3[n];
        int i = 0;
        foreach (var k in keys.EnumerateArray())
        {
            var kp = $"{place}/keys[{i}]";
            // With exactly four entries assured, each MoveNext below succeeds and its result need
            // not be checked.
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 4) throw new ContentException(f, kp, "expected [time, x, y, z]");
            var e = k.EnumerateArray();
            e.MoveNext(); float t = AnimationJson.Number(f, kp, e.Current, 0f, AnimationJson.MaxSeconds);
            // The three values have no range beyond being finite, so a rotation key may hold 720
            // for two full turns.
            e.MoveNext(); float x = AnimationJson.Number(f, kp, e.Current);
            e.MoveNext(); float y = AnimationJson.Number(f, kp, e.Current);
            e.MoveNext(); float z = AnimationJson.Number(f, kp, e.Current);
            if (t < 0f) throw new ContentException(f, kp, "key times cannot be negative");
            // Stricter than AnimationClip.AddCurve, which lets equal times through: 0, 0.5, 0.5
            // fails at keys[2]. Every pair of neighbouring keys therefore has a positive span to
            // interpolate over.
            if (i > 0 && t <= times[i - 1]) throw new ContentException(f, kp, $"key time {t} does not come after {times[i - 1]}");
            times[i] = t;
            values[i] = new Vector3(x, y, z);
            i++;
        }
        // The curve keeps these two arrays without copying and works out its tangents at once, so
        // they must be complete by now and not change afterwards.
        clip.curves.Add(new ClipCurve(path, property.Value, interpolation, times, values));
        return times[n - 1];
    }

    /// <summary>
    /// Adds one event and returns its time, which lets an event lengthen a clip that gives no
    /// length.
    /// </summary>
    private static float ReadEvent(string f, string place, JsonElement el, AnimationClip clip)
    {
        AnimationJson.Object(f, place, el);
        float? time = null;
        string? function = null;
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "time": time = AnimationJson.Number(f, place + "/time", p.Value, 0f, AnimationJson.MaxSeconds); break;
                case "function": function = AnimationJson.Text(f, place + "/function", p.Value); break;
                default: throw new ContentException(f, place + "/" + p.Name, "unknown key (expected time, function)");
            }
        }
        if (time is null || time < 0f) throw new ContentException(f, place, "missing or negative \"time\"");
        // Only the presence of a name can be checked here; whether some script has such a method
        // depends on the object the clip is played on.
        if (string.IsNullOrWhiteSpace(function)) throw new ContentException(f, place, "missing \"function\": the method to call");
        // AddEvent sorts after each insertion, so the file may list events in any order. The sort
        // is not stable, so events with equal times have no guaranteed order among themselves.
        clip.AddEvent(time.Value, function);
        return time.Value;
    }
}

/// <summary>
/// Reads state machines: { "kind": "animator", "parameters": [...], "defaultState": "Idle", "states": [...],
/// "transitions": [...] } (README, "Animation").
/// </summary>
internal sealed class AnimatorControllerLoader : IAssetLoader
{
    private static readonly string[] Exts = { ".json" };

    public Type AssetType => typeof(AnimatorController);
    public IReadOnlyList<string> Extensions => Exts;
    /// <summary>
    /// Same check as for clips, with "animator" as the kind.
    /// </summary>
    public bool CanLoad(string fullPath, Type requested) => ContentReader.Claims(fullPath, requested, AssetType, "animator");

    public object Load(string fullPath, string resourcePath, Type requested)
    {
        using var doc = ContentReader.ParseFile(fullPath, resourcePath);
        var f = resourcePath;
        var root = doc.RootElement;
        ContentReader.ExpectKind(f, root, "animator");
        var c = new AnimatorController(Path.GetFileName(resourcePath));
        // A default JsonElement has the kind Undefined, which marks a section as absent. An
        // explicit null has the kind Null instead, so it counts as given and fails the array
        // check.
        JsonElement parameters = default, states = default, transitions = default;
        string? defaultState = null;
        // Collects the sections without reading them, apart from the default state's name, so the
        // file may put them in any order.
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "kind": break;
                case "parameters": parameters = p.Value; break;
                case "states": states = p.Value; break;
                case "transitions": transitions = p.Value; break;
                case "defaultState": defaultState = AnimationJson.Text(f, "defaultState", p.Value); break;
                default: throw new ContentException(f, p.Name, "unknown key (expected kind, parameters, defaultState, states, transitions)");
            }
        }
        // The order from here on matters: the default state and the transitions look up states by
        // name, and conditions look up parameters, so those must already be in the controller.
        if (parameters.ValueKind != JsonValueKind.Undefined) ReadParameters(f, parameters, c);
        if (states.ValueKind == JsonValueKind.Undefined) throw new ContentException(f, "states", "missing \"states\"");
        ReadStates(f, states, c);
        // A missing section was refused above; this catches an empty array, which ReadStates
        // accepts without complaint.
        if (c.states.Count == 0) throw new ContentException(f, "states", "a state machine needs at least one state");
        // When the file names no default state, the controller is left with whatever default it
        // has on its own.
        if (defaultState is not null)
        {
            if (c.StateIndex(defaultState) < 0) throw new ContentException(f, "defaultState", $"no state '{defaultState}'");
            c.SetDefaultState(defaultState);
        }
        if (transitions.ValueKind != JsonValueKind.Undefined) ReadTransitions(f, transitions, c);
        return c;
    }

    /// <summary>
    /// Reads each entry fully before adding it, so the checks do not depend on the order of its
    /// properties.
    /// </summary>
    private static void ReadParameters(string f, JsonElement arr, AnimatorController c)
    {
        AnimationJson.Array(f, "parameters", arr);
        int i = 0;
        foreach (var el in arr.EnumerateArray())
        {
            var place = $"parameters[{i++}]";
            AnimationJson.Object(f, place, el);
            string? name = null;
            AnimatorParameterKind? kind = null;
            // One float carries the default for each kind of parameter; without "default" it is 0,
            // which stands for false in a bool.
            float def = 0f;
            foreach (var p in el.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name": name = AnimationJson.Text(f, place + "/name", p.Value); break;
                    case "kind":
                        kind = AnimationJson.Choice(f, place + "/kind", p.Value, ("int", AnimatorParameterKind.Int),
                            ("float", AnimatorParameterKind.Float), ("bool", AnimatorParameterKind.Bool), ("trigger", AnimatorParameterKind.Trigger));
                        break;
                    case "default":
                        // JSON true becomes 1 and false 0, the same coding ReadCondition uses when
                        // it compares a bool.
                        def = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False
                            ? (p.Value.GetBoolean() ? 1f : 0f)
                            : AnimationJson.Number(f, place + "/default", p.Value);
                        break;
                    default: throw new ContentException(f, place + "/" + p.Name, "unknown key (expected name, kind, default)");
                }
            }
            if (string.IsNullOrEmpty(name)) throw new ContentException(f, place, "missing \"name\"");
            if (kind is null) throw new ContentException(f, place, "missing \"kind\" (int, float, bool or trigger)");
            // Conditions refer to parameters by name alone, so a second one with the same name
            // would be ambiguous.
            if (c.ParameterIndex(name) >= 0) throw new ContentException(f, place, $"parameter '{name}' appears twice");
            c.AddParameter(name, kind.Value, def);
        }
    }

    private static void ReadStates(string f, JsonElement arr, AnimatorController c)
    {
        AnimationJson.Array(f, "states", arr);
        int i = 0;
        foreach (var el in arr.EnumerateArray())
        {
            var place = $"states[{i++}]";
            AnimationJson.Object(f, place, el);
            string? name = null, clipPath = null;
            // Without "speed" a state plays at 1. The limits 0 and 100 are both allowed, so a
            // state may be given speed 0.
            float speed = 1f;
            foreach (var p in el.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name": name = AnimationJson.Text(f, place + "/name", p.Value); break;
                    // An explicit null is accepted and means the same as leaving the clip out.
                    case "clip": clipPath = p.Value.ValueKind == JsonValueKind.Null ? null : AnimationJson.Text(f, place + "/clip", p.Value); break;
                    case "speed": speed = AnimationJson.Number(f, place + "/speed", p.Value, 0f, 100f); break;
                    default: throw new ContentException(f, place + "/" + p.Name, "unknown key (expected name, clip, speed)");
                }
            }
            if (string.IsNullOrEmpty(name)) throw new ContentException(f, place, "missing \"name\"");
            // Transitions and the default state find states by name, so names must be unique.
            if (c.StateIndex(name) >= 0) throw new ContentException(f, place, $"state '{name}' appears twice");
            AnimationClip? clip = null;
            // Null and empty both mean a state without a clip, which is allowed and reaches
            // AddState as null.
            if (!string.IsNullOrEmpty(clipPath))
            {
                // Looks for the file before loading, so a wrong path is reported at this state in
                // the controller's own file.
                if (Resources.FindFile(clipPath, typeof(AnimationClip), out _) is null)
                    throw new ContentException(f, place + "/clip", $"dangling asset reference: no AnimationClip at '{clipPath}'");
                // Loads the clip while the controller is still being read, so an error inside the
                // clip also stops the controller from loading.
                clip = Resources.Load<AnimationClip>(clipPath);
            }
            c.AddState(name, clip, speed);
        }
    }

    private static void ReadTransitions(string f, JsonElement arr, AnimatorController c)
    {
        AnimationJson.Array(f, "transitions", arr);
        int i = 0;
        foreach (var el in arr.EnumerateArray())
        {
            var place = $"transitions[{i++}]";
            AnimationJson.Object(f, place, el);
            string? from = null, to = null;
            // Used when the file is silent: a duration of 0.1 and a start offset of 0.
            float duration = 0.1f, offset = 0f;
            // Null means no exit time at all, which differs from 0: a given 0 satisfies the check
            // at the end of the loop.
            float? exitTime = null;
            bool toSelf = false;
            JsonElement when = default;
            foreach (var p in el.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "from": from = AnimationJson.Text(f, place + "/from", p.Value); break;
                    case "to": to = AnimationJson.Text(f, place + "/to", p.Value); break;
                    case "duration": duration = AnimationJson.Number(f, place + "/duration", p.Value, 0f, AnimationJson.MaxSeconds); break;
                    case "exitTime": exitTime = AnimationJson.Number(f, place + "/exitTime", p.Value, 0f, AnimationJson.MaxSeconds); break;
                    case "offset": offset = AnimationJson.Number(f, place + "/offset", p.Value, 0f, AnimationJson.MaxSeconds); break;
                    case "canTransitionToSelf": toSelf = AnimationJson.Flag(f, place + "/canTransitionToSelf", p.Value); break;
                    case "when": when = p.Value; break;
                    default: throw new ContentException(f, place + "/" + p.Name, "unknown key (expected from, to, duration, exitTime, offset, canTransitionToSelf, when)");
                }
            }
            if (from is null) throw new ContentException(f, place, "missing \"from\" (a state name, or \"*\" for any state)");
            if (to is null) throw new ContentException(f, place, "missing \"to\"");
            // The star stands for any state and has no index, so it skips the lookup. The target
            // gets no such exception, as a transition must lead to one definite state.
            if (from != "*" && c.StateIndex(from) < 0) throw new ContentException(f, place + "/from", $"no state '{from}'");
            if (c.StateIndex(to) < 0) throw new ContentException(f, place + "/to", $"no state '{to}'");
            if (duration < 0f) throw new ContentException(f, place + "/duration", "cannot be negative");
            // The transition joins the controller before its conditions are read, and t is filled
            // in afterwards. If a condition fails, the exception discards the whole controller
            // with it.
            var t = c.AddTransition(from, to, duration, exitTime);
            t.Offset = offset;
            t.CanTransitionToSelf = toSelf;
            int conditions = 0;
            if (when.ValueKind != JsonValueKind.Undefined)
            {
                AnimationJson.Array(f, place + "/when", when);
                // The counter serves both as the index in error places and as the number of
                // conditions for the check below.
                foreach (var cond in when.EnumerateArray()) ReadCondition(f, $"{place}/when[{conditions++}]", cond, c, t);
            }
            // An empty "when" array counts as no conditions. With no exit time either, nothing
            // would say when to take the transition.
            if (conditions == 0 && exitTime is null)
                throw new ContentException(f, place, "a transition needs conditions (\"when\") or an \"exitTime\"");
        }
    }

    /// <summary>
    /// Adds one condition to t. The three values are collected first and judged afterwards, because
    /// which operators and values are allowed depends on the parameter's kind.
    /// </summary>
    private static void ReadCondition(string f, string place, JsonElement el, AnimatorController c, AnimatorTransition t)
    {
        AnimationJson.Object(f, place, el);
        string? param = null, op = null;
        JsonElement value = default;
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "param": param = AnimationJson.Text(f, place + "/param", p.Value); break;
                case "op": op = AnimationJson.Text(f, place + "/op", p.Value); break;
                case "value": value = p.Value; break;
                default: throw new ContentException(f, place + "/" + p.Name, "unknown key (expected param, op, value)");
            }
        }
        if (param is null) throw new ContentException(f, place, "missing \"param\"");
        int index = c.ParameterIndex(param);
        if (index < 0) throw new ContentException(f, place + "/param", $"no parameter '{param}'");
        var kind = c.parameters[index].Kind;
        if (kind == AnimatorParameterKind.Trigger)
        {
            // A trigger has nothing to compare with, so any "op" or "value" is refused, even a
            // null value, since that is not Undefined.
            if (op is not null || value.ValueKind != JsonValueKind.Undefined)
                throw new ContentException(f, place, $"'{param}' is a trigger: give only \"param\"");
            t.When(param);
            return;
        }
        if (kind == AnimatorParameterKind.Bool)
        {
            // Leaving out the value means true, so naming just the parameter tests that it is set.
            // With "!=" and no value the condition asks for not 1, that is, false.
            bool want = value.ValueKind == JsonValueKind.Undefined || AnimationJson.Flag(f, place + "/value", value);
            var bop = op switch
            {
                null or "==" => ConditionOp.Equals,
                "!=" => ConditionOp.NotEquals,
                _ => throw new ContentException(f, place + "/op", $"'{op}' does not apply to a bool (use == or !=)"),
            };
            t.When(param, bop, want ? 1f : 0f);
            return;
        }
        // Unlike a bool, a number has no natural value to assume, so it must be given.
        if (value.ValueKind == JsonValueKind.Undefined) throw new ContentException(f, place, $"missing \"value\" for {kind.ToString().ToLowerInvariant()} parameter '{param}'");
        float v = AnimationJson.Number(f, place + "/value", value);
        // Tests the value and not its spelling: 2.0 passes for an int, 2.5 does not.
        if (kind == AnimatorParameterKind.Int && v != MathF.Round(v)) throw new ContentException(f, place + "/value", $"'{param}' is an int; {v} is not whole");
        // Without "op" the test is for equality, as with bools; the ordering operators exist only
        // for ints and floats.
        var cop = op switch
        {
            null or "==" => ConditionOp.Equals,
            "!=" => ConditionOp.NotEquals,
            ">" => ConditionOp.Greater,
            "<" => ConditionOp.Less,
            _ => throw new ContentException(f, place + "/op", $"'{op}' is not ==, !=, > or <"),
        };
        t.When(param, cop, v);
    }
}
