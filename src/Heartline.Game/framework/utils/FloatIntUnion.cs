using System.Runtime.InteropServices;

namespace Heartline.Game;

/// <summary>A float and an int over the same 32 bits, to read a float's bits as an integer and back.</summary>
[StructLayout(LayoutKind.Explicit)]
public struct FloatIntUnion
{
    [FieldOffset(0)] public float f;
    [FieldOffset(0)] public int i;
}
