using System.Numerics;

namespace Heartline.Game;

/// <summary>One node of a circular singly linked list of 2D points (polygon simplification).</summary>
public sealed class Vector2Node
{
    public Vector2 point;
    public Vector2Node? next;

    public Vector2Node() { }

    public Vector2Node(Vector2 point) => this.point = point;
}
