/*
 * Loads animation clips and animator controllers from JSON files and checks both how they play and
 * how broken ones are reported. Tests write files through Write into a temporary content folder,
 * then ask Resources.Load for them by path without extension. The first test attaches the result
 * to an Animator and steps the driver through time; the others expect a ContentException whose
 * File and Place lead an author to the mistake.
 */
using System.Numerics;
using Heartline.Engine.Tests.Content;

namespace Heartline.Engine.Tests.Animation;

public sealed class AnimationContentTests : IDisposable
{
    /// <summary>
    /// Owns both the folder and the driver that reads from it, so disposing it is the only cleanup
    /// here.
    /// </summary>
    private readonly ContentFolder content = new();
    private HeadlessDriver driver => content.Driver;

    public void Dispose() => content.Dispose();

    private void Write(string rel, string json) => content.WriteFile(rel + ".json", json);

    /// <summary>
    /// Gives no length, so the clip takes it from its last key, 1 second. The arm peaks at 90
    /// degrees in the middle and the root doubles in scale by the end, which makes the play
    /// position readable from the transforms.
    /// </summary>
    private const string Wave = """
        { "kind": "clip", "loop": false,
          "curves": [ { "path": "Arm", "property": "rotation", "interpolation": "smooth", "keys": [[0, 0, 0, 0], [0.5, 0, 0, 90], [1, 0, 0, 0]] },
                      { "path": "", "property": "scale", "keys": [[0, 1, 1, 1], [1, 2, 2, 2]] } ],
          "events": [ { "time": 0.9, "function": "Kick" } ] }
        """;

    /// <summary>
    /// Covers three ways to leave a state: a trigger, two conditions joined by "and", and an exit
    /// time without conditions. "*" means the transition may start from whichever state is current.
    /// Idle names its clip as null and Idle2 leaves it out; both are accepted.
    /// </summary>
    private const string Controller = """
        { "kind": "animator",
          // the action state drives everything; a trigger picks an idle variant
          "parameters": [ { "name": "type", "kind": "int" }, { "name": "trigger_1", "kind": "trigger" }, { "name": "happy", "kind": "bool", "default": true } ],
          "defaultState": "Idle",
          "states": [ { "name": "Idle", "clip": null }, { "name": "Wave", "clip": "Anim/wave", "speed": 2 }, { "name": "Idle2" } ],
          "transitions": [
            { "from": "*", "to": "Wave", "duration": 0.2, "when": [ { "param": "trigger_1" } ] },
            { "from": "*", "to": "Idle2", "duration": 0, "when": [ { "param": "type", "op": "==", "value": 9 }, { "param": "happy" } ] },
            { "from": "Wave", "to": "Idle", "exitTime": 1, "duration": 0.1 }
          ] }
        """;

    [Fact]
    public void Controller_and_clips_load_from_files_and_play()
    {
        Write("Anim/wave", Wave);
        Write("Anim/girl", Controller);
        var c = Resources.Load<AnimatorController>("Anim/girl")!;
        Assert.Equal(new[] { "type", "trigger_1", "happy" }, c.Parameters.Select(p => p.Name));
        Assert.Equal("Idle", c.DefaultState);
        var wave = c.States[1].Clip!;
        Assert.Equal(1f, wave.Length);
        Assert.False(wave.Loop);
        // Loading the clip by its own path returns the very object the controller holds, so clips
        // are shared and not parsed again per user.
        Assert.Same(wave, Resources.Load<AnimationClip>("Anim/wave"));

        // Calls is static and may hold events from earlier tests.
        EventSink.Calls.Clear();
        var go = new GameObject("Girl");
        // The name must equal the curve's "path", by which the animator finds the child; the empty
        // path means the object that carries the Animator.
        new GameObject("Arm").Transform.SetParent(go.Transform, false);
        var anim = go.AddComponent<Animator>();
        anim.controller = c;
        go.AddComponent<EventSink>();
        // Set by nobody yet: the true comes from the parameter's "default".
        Assert.True(anim.GetBool("happy"));
        anim.SetTrigger("trigger_1");
        // At speed 2, a quarter of a second plays 0.5 seconds of the clip, just where the arm's
        // key says 90. The 0.2 second blend into Wave is over by then, so the pose is not mixed
        // with Idle.
        driver.RunSeconds(0.25f);
        Assert.True(anim.GetCurrentStateInfo().IsName("Wave"));
        Assert.Equal(0.5f, anim.GetCurrentStateInfo().NormalizedTime, 1); // speed 2
        Assert.Equal(90f, go.Transform.Find("Arm")!.LocalEulerAngles.Z, 0);
        // Now 0.75 seconds in. Kick, at clip time 0.9, came after 0.45 seconds; the clip reached
        // exit time 1 after 0.5, and the 0.1 second blend to Idle ended near 0.6.
        driver.RunSeconds(0.5f);
        Assert.Equal(new[] { "Kick" }, EventSink.Calls);
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        Assert.Equal(1f, go.Transform.LocalScale.X, 3); // back to the rest pose
        // both conditions must hold
        anim.SetBool("happy", false);
        // The type condition now holds but happy does not, so the state must stay. An integer
        // keeps its value, so setting happy afterwards is enough to complete the pair.
        anim.SetInteger("type", 9);
        driver.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle"));
        anim.SetBool("happy", true);
        // One step suffices because this transition has duration 0.
        driver.Step();
        Assert.True(anim.GetCurrentStateInfo().IsName("Idle2"));
    }

    /// <summary>
    /// Place is compared whole, Message only in part. A syntax error is located by line and column,
    /// such as the second comma in column 31, and a mistake in well-formed JSON by its path in the
    /// document. The two number rows fail differently: 1e30 fits a float but exceeds the 3600
    /// limit, while 1e309 does not fit at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "clip", "curves": [ { "path": "A", "property": "rotation", "keys": [[0.5, 0, 0, 0], [0.2, 1, 1, 1]] } ] }""", "curves[0]/keys[1]", "does not come after")]
    [InlineData("""{ "kind": "clip", "curves": [ { "path": "A", "property": "colour", "keys": [[0, 0, 0, 0]] } ] }""", "curves[0]/property", "'colour' is not position, rotation or scale")]
    [InlineData("""{ "kind": "clip", "length": 1,, }""", "line 1, column 31", "malformed JSON")]
    [InlineData("""{ "kind": "clip", "length": 1, "events": [ { "time": 2, "function": "F" } ] }""", "events", "after the clip's end")]
    [InlineData("""{ "kind": "clip", "curves": [ { "path": "A", "property": "position", "keys": [[0, 1, 2]] } ] }""", "curves[0]/keys[0]", "[time, x, y, z]")]
    [InlineData("""{ "kind": "clip", "length": 1e30 }""", "length", "outside 0..3600")]
    [InlineData("""{ "kind": "clip", "curves": [ { "path": "A", "property": "position", "keys": [[0, 1e309, 0, 0]] } ] }""", "curves[0]/keys[0]", "1e309 is too large for a float")]
    [InlineData("""{ "kind": "clip", "length": 1, "length": 2 }""", "length", "duplicate key")]
    [InlineData("""{ "kind": "clip", "curves": [ { "path": "A", "path": "B", "property": "position", "keys": [[0, 0, 0, 0]] } ] }""", "curves[0].path", "duplicate key")]
    [InlineData("", "line 1, column 1", "malformed JSON")]
    public void Bad_clips_name_file_and_place(string json, string place, string message)
    {
        Write("Anim/bad", json);
        var e = Assert.Throws<ContentException>(() => Resources.Load<AnimationClip>("Anim/bad"));
        Assert.Equal("Anim/bad", e.File);
        Assert.Equal(place, e.Place);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// These rows break rules between parts of the document as well as single values: state names
    /// must be unique and must exist where a transition or the default names them. A transition
    /// without conditions is accepted with an exit time, as Wave to Idle shows above, but refused
    /// from "*" with neither. A duration of -1 fails the range, yet -1e308 is reported as too large
    /// for a float, so the conversion is checked before the range.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "animator", "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B", "exitTime": 1 } ] }""", "transitions[0]/to", "no state 'B'")]
    [InlineData("""{ "kind": "animator", "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A" } ] }""", "transitions[0]", "needs conditions")]
    [InlineData("""{ "kind": "animator", "parameters": [ { "name": "t", "kind": "trigger" } ], "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A", "when": [ { "param": "t", "op": ">", "value": 1 } ] } ] }""", "transitions[0]/when[0]", "a trigger")]
    [InlineData("""{ "kind": "animator", "parameters": [ { "name": "type", "kind": "int" } ], "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A", "when": [ { "param": "type", "value": 1.5 } ] } ] }""", "transitions[0]/when[0]/value", "not whole")]
    [InlineData("""{ "kind": "animator", "states": [ { "name": "A" }, { "name": "A" } ] }""", "states[1]", "appears twice")]
    [InlineData("""{ "kind": "animator", "parameters": [ { "name": "n", "kind": "number" } ], "states": [ { "name": "A" } ] }""", "parameters[0]/kind", "'number' is not int, float, bool or trigger")]
    [InlineData("""{ "kind": "animator", "states": [ { "name": "A" } ], "defaultState": "Z" }""", "defaultState", "no state 'Z'")]
    [InlineData("""{ "kind": "animator", "states": [ { "name": "A", "loop": true } ] }""", "states[0]/loop", "unknown key")]
    [InlineData("""{ "kind": "animator", "states": [ { "name": "A", "speed": -1 } ] }""", "states[0]/speed", "outside 0..100")]
    [InlineData("""{ "kind": "animator", "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "exitTime": -0.5 } ] }""", "transitions[0]/exitTime", "outside 0..3600")]
    [InlineData("""{ "kind": "animator", "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "exitTime": 1, "duration": -1 } ] }""", "transitions[0]/duration", "outside 0..3600")]
    [InlineData("""{ "kind": "animator", "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "A", "exitTime": 1, "duration": -1e308 } ] }""", "transitions[0]/duration", "too large for a float")]
    [InlineData("""{ "states": [ { "name": "A" } ] }""", "kind", "missing \"kind\"")]
    public void Bad_controllers_name_file_and_place(string json, string place, string message)
    {
        Write("Anim/bad", json);
        var e = Assert.Throws<ContentException>(() => Resources.Load<AnimatorController>("Anim/bad"));
        Assert.Equal(place, e.Place);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Loading the controller also loads the clip it names. The clip's own error must come through,
    /// with the clip as File, or an author would search the controller for a mistake it does not
    /// have. The rows are an empty file, text that is not JSON, and valid JSON without "kind".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("""{ "length": 1 }""")]
    public void A_broken_clip_is_reported_in_its_own_file_not_as_a_dangling_reference(string clip)
    {
        Write("Anim/broken", clip);
        Write("Anim/girl", """{ "kind": "animator", "states": [ { "name": "A", "clip": "Anim/broken" } ] }""");
        var e = Assert.Throws<ContentException>(() => Resources.Load<AnimatorController>("Anim/girl"));
        Assert.Equal("Anim/broken", e.File);
        Assert.DoesNotContain("dangling", e.Message);
    }

    /// <summary>
    /// The counterpart of the test above: with no clip file to blame, the error belongs to the
    /// controller and points at the reference itself, states[0]/clip, and the message names the
    /// path that was not found.
    /// </summary>
    [Fact]
    public void A_missing_clip_is_a_dangling_reference()
    {
        Write("Anim/girl", """{ "kind": "animator", "states": [ { "name": "A", "clip": "Anim/nowhere" } ] }""");
        var e = Assert.Throws<ContentException>(() => Resources.Load<AnimatorController>("Anim/girl"));
        Assert.Equal("Anim/girl", e.File);
        Assert.Equal("states[0]/clip", e.Place);
        Assert.Contains("Anim/nowhere", e.Message);
    }
}
