using System.Buffers.Binary;
using System.Numerics;

namespace SlideRace.Desktop;

/// <summary>
/// The world meshes' vertex as the GL holds it: position and texture coordinate as floats, the normal as three
/// signed bytes and a pad, the colour as four bytes when the mesh has colours. 24 or 28 bytes a vertex, where
/// raylib's own upload keeps 32 or 36 in four buffers; in software GL those buffers are resident memory.
/// </summary>
internal static class VertexLayout
{
    public const int PositionOffset = 0;
    public const int UvOffset = 12;
    public const int NormalOffset = 20;
    public const int ColorOffset = 24;


    public static int Stride(bool colors) => colors ? 28 : 24;

    /// <summary>Writes a vertex's position, texture coordinate and normal (unit length or near it) at the start of its bytes.</summary>
    public static void Write(Span<byte> at, Vector3 position, Vector2 uv, Vector3 normal)
    {
        BinaryPrimitives.WriteSingleLittleEndian(at[PositionOffset..], position.X);
        BinaryPrimitives.WriteSingleLittleEndian(at[(PositionOffset + 4)..], position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(at[(PositionOffset + 8)..], position.Z);
        BinaryPrimitives.WriteSingleLittleEndian(at[UvOffset..], uv.X);
        BinaryPrimitives.WriteSingleLittleEndian(at[(UvOffset + 4)..], uv.Y);
        at[NormalOffset] = Snorm(normal.X);
        at[NormalOffset + 1] = Snorm(normal.Y);
        at[NormalOffset + 2] = Snorm(normal.Z);
        at[NormalOffset + 3] = 0;
    }

    /// <summary>A component in -1..1 as a normalised signed byte.</summary>
    public static byte Snorm(float v) => unchecked((byte)(sbyte)Math.Clamp((int)MathF.Round(v * 127f), -127, 127));
}
