using System.Numerics;
using System.Runtime.CompilerServices;

namespace TarnuChess.Desktop.Rendering;

/// <summary>
/// A running 64-bit digest of what a frame shows. Two frames with the same digest look the same, so the
/// window may skip drawing the second one or reuse a blurred picture.
/// </summary>
public struct Signature
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong value;

    public static Signature Start() => new() { value = 0xCBF29CE484222325UL };

    public readonly ulong Value => value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(ulong v)
    {
        value ^= v;
        value *= Prime;
        value ^= value >> 29;
    }

    public void Add(int v) => Add((ulong)(uint)v);

    public void Add(bool v) => Add(v ? 1UL : 0UL);

    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Vector4 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
        Add(v.W);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(new Vector4(m.M11, m.M12, m.M13, m.M14));
        Add(new Vector4(m.M21, m.M22, m.M23, m.M24));
        Add(new Vector4(m.M31, m.M32, m.M33, m.M34));
        Add(new Vector4(m.M41, m.M42, m.M43, m.M44));
    }

    public void Add(object? reference) => Add(reference is null ? 0 : RuntimeHelpers.GetHashCode(reference));

    public void Add(string? text)
    {
        if (text is null)
        {
            Add(0);
            return;
        }
        Add(text.Length);
        foreach (char c in text) Add((ulong)c);
    }
}
