using System.Numerics;
using Shatterdoll.Engine;
using Shatterdoll.Engine.Raylib;

namespace Shatterdoll.Engine.Raylib.Tests;

public sealed class RaylibBackendTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void AMeshPastTheSixteenBitLimitDrawsWholeUnmirroredAndBackFacesAreCulled()
    {
        var backend = new RaylibBackend();
        using var world = new World(backend);
        world.Clock.TargetFrameRate = 0; // no waiting between frames
        var camera = new SceneObject(world, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.clearColor = Color.Green;

        // 80,000 vertices facing the camera from 5 units ahead and filling the view: red on the
        // left, blue on the right. The right edge lies in the second 16-bit part.
        var wall = new SceneObject(world, "wall");
        wall.AddComponent<MeshHolder>().mesh = Wall(columns: 200, rows: 100, z: 5f);
        wall.AddComponent<MeshRenderer>().material = new Material { unlit = true };

        // A white quad nearer the camera that faces away from it: culled, so never seen.
        var back = new SceneObject(world, "back");
        back.AddComponent<MeshHolder>().mesh = BackFacingQuad(z: 3f);
        back.AddComponent<MeshRenderer>().material = new Material { unlit = true };

        world.RunFrames(2, 0.02f);
        var shot = folder["wall.png"];
        backend.SaveScreenshot(shot);
        var image = PngImage.Read(shot);

        Assert.Equal((255, 0, 0), Rgb(image[100, 360]));
        Assert.Equal((255, 0, 0), Rgb(image[639 - 20, 360]));
        Assert.Equal((0, 0, 255), Rgb(image[640 + 20, 360]));
        foreach (var y in new[] { 5, 360, 714 })
        {
            Assert.Equal((0, 0, 255), Rgb(image[1274, y]));
        }

        Assert.Equal(2, backend.UploadedMeshCount);
        world.DestroyImmediate(wall);
        world.DestroyImmediate(back);
        world.RunFrames(200, 0.02f);
        Assert.Equal(0, backend.UploadedMeshCount);
    }

    private static (int, int, int) Rgb((byte R, byte G, byte B) p) => (p.R, p.G, p.B);

    private static Mesh Wall(int columns, int rows, float z)
    {
        const float halfWidth = 6f, halfHeight = 3.6f;
        var vertices = new Vector3[columns * rows * 4];
        var colors = new Color[vertices.Length];
        var triangles = new int[columns * rows * 6];
        var q = 0;
        // Column by column from the left, so the first part holds the left of the wall.
        for (var cx = 0; cx < columns; cx++)
        {
            for (var cy = 0; cy < rows; cy++, q++)
            {
                var x0 = -halfWidth + (2f * halfWidth * cx / columns);
                var x1 = -halfWidth + (2f * halfWidth * (cx + 1) / columns);
                var y0 = -halfHeight + (2f * halfHeight * cy / rows);
                var y1 = -halfHeight + (2f * halfHeight * (cy + 1) / rows);
                var v = q * 4;
                vertices[v] = new Vector3(x0, y0, z);     // bottom left
                vertices[v + 1] = new Vector3(x0, y1, z); // top left
                vertices[v + 2] = new Vector3(x1, y1, z); // top right
                vertices[v + 3] = new Vector3(x1, y0, z); // bottom right
                var color = x1 <= 0f ? Color.Red : Color.Blue;
                colors.AsSpan(v, 4).Fill(color);
                // Clockwise as the camera sees them: the world's front faces.
                triangles[q * 6] = v;
                triangles[(q * 6) + 1] = v + 1;
                triangles[(q * 6) + 2] = v + 3;
                triangles[(q * 6) + 3] = v + 1;
                triangles[(q * 6) + 4] = v + 2;
                triangles[(q * 6) + 5] = v + 3;
            }
        }

        var mesh = new Mesh("wall") { IndexFormat = IndexFormat.UInt32, Vertices = vertices, Colors = colors };
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Mesh BackFacingQuad(float z)
    {
        var mesh = new Mesh("back")
        {
            Vertices = [new(-1f, -1f, z), new(-1f, 1f, z), new(1f, 1f, z), new(1f, -1f, z)],
            Colors = [Color.White, Color.White, Color.White, Color.White],
        };
        mesh.SetTriangles([0, 3, 1, 1, 3, 2]);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
