/*
 * Loads two JSON prefabs, instantiates them and walks one through the other to prove that
 * controller, child trigger and animator work together. The test writes the clip, the animator and
 * both prefabs through Write into a temporary ContentFolder, whose driver then steps the frames.
 * The boy moves by the loop's calls to Move, while the animator moves only the child Body. Dispose
 * removes the folder after the test.
 */
using System.Numerics;
using Heartline.Engine.Tests.Content;
using Heartline.Engine.Tests.Physics;

namespace Heartline.Engine.Tests.Animation;

/// <summary>Colliders, the controller and the animator as content authors write them in a prefab.</summary>
public sealed class PrefabWiringTests : IDisposable
{
    private readonly ContentFolder content = new();
    private HeadlessDriver driver => content.Driver;

    public void Dispose() => content.Dispose();

    private void Write(string rel, string json) => content.WriteFile(rel + ".json", json);

    [Fact]
    public void A_prefab_with_controller_child_trigger_and_animator_works_when_instantiated()
    {
        Write("Anim/walk", """{ "kind": "clip", "loop": true, "curves": [ { "path": "Body", "property": "position", "keys": [[0, 0, 0, 0], [1, 0, 1, 0]] } ] }""");
        Write("Anim/boy", """
            { "kind": "animator", "parameters": [ { "name": "type", "kind": "int" } ], "states": [ { "name": "Idle" }, { "name": "Walk", "clip": "Anim/walk" } ],
              "transitions": [ { "from": "*", "to": "Walk", "duration": 0, "when": [ { "param": "type", "value": 15 } ] } ] }
            """);
        Write("Prefab/Boy", """
            { "kind": "prefab", "root": {
                "name": "Boy",
                "components": [
                  { "type": "CharacterController", "fields": { "radius": 0.4, "height": 1.8, "center": [0, 0.9, 0] } },
                  { "type": "Animator", "fields": { "controller": { "asset": "Anim/boy" } } }
                ],
                "children": [
                  { "name": "Body" },
                  { "name": "Girl", "position": [2, 0, 0], "components": [ { "type": "BoxCollider", "fields": { "isTrigger": true, "size": [0.5, 1.6, 0.5] } } ] }
                ] } }
            """);
        Write("Prefab/Gate", """
            { "kind": "prefab", "root": { "name": "Gate", "components": [ { "type": "BoxCollider", "fields": { "isTrigger": true, "size": [1, 2, 1], "center": [0, 1, 0] } } ] } }
            """);
        var boyTemplate = Resources.Load<GameObject>("Prefab/Boy")!;
        var gateTemplate = Resources.Load<GameObject>("Prefab/Gate")!;
        // The two templates hold three colliders between them: the controller, Girl's box and
        // Gate's box. The copies hold three more, so the count of 3 at the end shows that only the
        // copies are in the scene.
        var boy = EngineObject.Instantiate(boyTemplate);
        var gate = EngineObject.Instantiate(gateTemplate, new Vector3(2, 0, 5), Quaternion.Identity);
        var girl = boy.Transform.Find("Girl")!.GameObject;
        girl.AddComponent<TriggerProbe>();
        TriggerProbe.Calls.Clear();

        var anim = boy.GetComponent<Animator>()!;
        anim.SetInteger("type", 15);
        var cc = boy.GetComponent<CharacterController>()!;
        // Thirty moves of 0.2 take the boy from Z 0 to Z 6. Gate spans Z 4.5 to 5.5 and Girl
        // reaches 0.25 either way, so they overlap from about 4.25 to 5.75, which gives one enter
        // and one exit.
        for (int i = 0; i < 30; i++) { cc.Move(new Vector3(0, 0, 0.2f)); driver.Step(); }
        Assert.Equal(new[] { "Girl:enter:Gate", "Girl:exit:Gate" }, TriggerProbe.Calls); // walked through it
        Assert.True(anim.GetCurrentStateInfo().IsName("Walk"));
        Assert.InRange(boy.Transform.Find("Body")!.LocalPosition.Y, 0.4f, 0.6f);
        // the template itself never joined the physics scene
        Assert.Equal(3, EngineWorld.Current.physics.ColliderCount);
        _ = gate;
    }
}
