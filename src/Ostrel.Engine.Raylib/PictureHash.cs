using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ostrel.Engine.Raylib;

/// <summary>
/// A running fingerprint of what a pass drew in one frame: equal fingerprints on two frames mean the
/// same picture (up to a 64-bit collision). Mixing allocates nothing.
/// </summary>
internal struct PictureHash
{
    private const ulong Prime = 0x100000001B3;
    private ulong _value;

    public PictureHash()
    {
        _value = 0xCBF29CE484222325;
    }

    public readonly ulong Value => _value;

    public void Add(ulong bits)
    {
        _value = (_value ^ bits) * Prime;
        _value ^= _value >> 29;
    }

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(bool value) => Add(value ? 1UL : 0UL);

    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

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
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    public void Add(Raylib_cs.Color c) => Add((uint)c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24));

    /// <summary>Text by content: a label given an equal new string each frame still looks the same.</summary>
    public void Add(string? text) => Add(text.AsSpan());

    public void Add(ReadOnlySpan<char> text) => Add(string.GetHashCode(text) ^ text.Length);

    /// <summary>An object by identity (a mesh, a texture).</summary>
    public void AddIdentity(object? value) => Add(value is null ? 0 : RuntimeHelpers.GetHashCode(value));
}

/// <summary>A draw pass that can tell whether its last frame showed the same as the one before.</summary>
public interface IPictureSource
{
    /// <summary>Fingerprint of what the last <see cref="IDrawPass.Draw"/> showed.</summary>
    ulong Picture { get; }
}
