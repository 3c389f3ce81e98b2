using System.Numerics;
using RMesh = Raylib_cs.Mesh;

namespace SlideRace.Desktop;

/// <summary>A mesh cut into chunks whose vertex arrays are filled but not yet on the GPU (see <see cref="GpuMesh.Prepare"/>).</summary>
internal sealed class PreparedMesh
{
    public int Version;
    public RMesh[] Chunks = Array.Empty<RMesh>();
    public Vector4[] ChunkBounds = Array.Empty<Vector4>();
    public Vector3 BoundsCenter;
    public float BoundsRadius;
    public int VertexCount;

    /// <summary>Frees the chunks' arrays, for a preparation that is never uploaded.</summary>
    public unsafe void Free()
    {
        for (int i = 0; i < Chunks.Length; i++)
        {
            GpuMesh.FreeCpu(ref Chunks[i].Vertices);
            GpuMesh.FreeCpu(ref Chunks[i].Normals);
            GpuMesh.FreeCpu(ref Chunks[i].TexCoords);
            GpuMesh.FreeCpu(ref Chunks[i].Colors);
            GpuMesh.FreeCpu(ref Chunks[i].Indices);
        }
        Chunks = Array.Empty<RMesh>();
    }
}
