using System.Numerics;
using Raylib_cs;

namespace SlideRace.Desktop;

/// <summary>
/// Grid patches that fill the view the way a race's picture does: a rolling ground toward the horizon and a
/// wall of hills behind it, so every pixel is covered about once and a half.
/// </summary>
internal static class BarePatches
{
    public static unsafe Mesh[] Build(int count, int trianglesEach)
    {
        // A grid of n × m quads holds 2·n·m triangles.
        int quads = Math.Max(1, trianglesEach / 2);
        // The largest side up to the square root that divides the count, so the patch holds exactly that many.
        int across = Math.Max(1, (int)MathF.Sqrt(quads));
        while (quads % across != 0) across--;
        int along = quads / across;
        var meshes = new Mesh[count];
        int groundRows = Math.Max(1, count * 2 / 3);
        int columns = 6;
        for (int p = 0; p < count; p++)
        {
            bool ground = p < groundRows;
            int index = ground ? p : p - groundRows;
            int rows = ground ? groundRows : count - groundRows;
            int column = index % columns, row = index / columns;
            int rowCount = Math.Max(1, (rows + columns - 1) / columns);
            var mesh = new Mesh { VertexCount = (across + 1) * (along + 1), TriangleCount = across * along * 2 };
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocNormals();
            mesh.AllocIndices();
            var vertices = mesh.VerticesAs<Vector3>();
            var uvs = mesh.TexCoordsAs<Vector2>();
            var normals = mesh.NormalsAs<Vector3>();
            var indices = mesh.IndicesAs<ushort>();
            for (int j = 0; j <= along; j++)
            {
                for (int i = 0; i <= across; i++)
                {
                    float u = (column + i / (float)across) / columns;
                    float v = (row + j / (float)along) / rowCount;
                    Vector3 point = ground
                        ? new Vector3((u - 0.5f) * 120f, MathF.Sin(u * 40f) * MathF.Cos(v * 30f) * 0.6f, v * 200f - 10f)
                        : new Vector3((u - 0.5f) * 400f, v * 120f - 5f + MathF.Sin(u * 25f) * 6f, 190f);
                    int k = j * (across + 1) + i;
                    vertices[k] = point;
                    uvs[k] = new Vector2(u * 8f, v * 8f);
                    normals[k] = ground ? Vector3.UnitY : -Vector3.UnitZ;
                }
            }
            int n = 0;
            for (int j = 0; j < along; j++)
            {
                for (int i = 0; i < across; i++)
                {
                    ushort a = (ushort)(j * (across + 1) + i), b = (ushort)(a + 1);
                    ushort c = (ushort)(a + across + 1), d = (ushort)(c + 1);
                    indices[n++] = a; indices[n++] = c; indices[n++] = b;
                    indices[n++] = b; indices[n++] = c; indices[n++] = d;
                }
            }
            Raylib.UploadMesh(ref mesh, false);
            meshes[p] = mesh;
        }
        return meshes;
    }
}
