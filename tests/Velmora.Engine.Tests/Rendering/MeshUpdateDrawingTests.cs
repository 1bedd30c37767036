using System.Numerics;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>Meshes rewritten every frame (skid marks, skinned riders) beside meshes that never change.</summary>
public sealed class MeshUpdateDrawingTests
{
    [GpuFact]
    public void A_mesh_rewritten_in_place_leaves_the_mesh_drawn_before_it_whole()
    {
        GpuThread.Run((host, b) =>
        {
            var cam = TestScene.MainCamera(Color.black);
            // Drawn first, never changed.
            TestScene.Object("still", TestScene.Quad(), new Material(Shader.Unlit) { color = Color.green }, new Vector3(-2, 0, 0), 3f);
            // Drawn after it, rewritten each frame with the same shape but triangles in another order.
            var live = TestScene.Quad();
            live.triangles = new[] { 0, 2, 3, 0, 0, 0 };
            TestScene.Object("live", live, new Material(Shader.Unlit) { color = Color.red }, new Vector3(2.5f, 0, 0), 1f);

            for (int frame = 0; frame < 4; frame++)
            {
                live.vertices = live.vertices.Select(p => p + new Vector3(0f, 0.01f, 0f)).ToArray();
                live.triangles = new[] { 0, 2, 3, 0, 0, 0 };
                TestScene.Step(host, b);
            }
            TestScene.Keep("mesh-update");

            // Both halves of the still square keep their colour.
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-3f, 1f, 0)), Color.green), "upper left half of the still square");
            Assert.True(TestScene.Near(TestScene.At(b, cam, new Vector3(-1f, -1f, 0)), Color.green), "lower right half of the still square");
        });
    }
}
