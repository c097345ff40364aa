using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>The two leaves of a check gate, hinged so that they swing outward when the goal is reached.</summary>
public sealed class Door : ScriptBehaviour
{
    public Transform? leftDoor;
    public Transform? rightDoor;

    public void OpenDoor()
    {
        if (leftDoor != null) Tween.LocalRotate(leftDoor, new Vector3(0f, -90f, 0f), 0.5f);
        if (rightDoor != null) Tween.LocalRotate(rightDoor, new Vector3(0f, 90f, 0f), 0.5f);
    }
}
