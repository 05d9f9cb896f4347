using System.Numerics;
using Quillmere.Platform;

namespace Quillmere;

/// <summary>Builds every object of the game scene, sets every tuning value and reference.</summary>
public static partial class SceneBuilder
{
    public static void Build(Scene scene, GameOptions options)
    {
        var camNode = scene.CreateNode("Main Camera");
        camNode.Position = new Vector3(0, 2, -10);
        camNode.AddComponent<Camera>();
        camNode.AddComponent<CameraDriver>();
        var canvas = scene.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
    }
}
