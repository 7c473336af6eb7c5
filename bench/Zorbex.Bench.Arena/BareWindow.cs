using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zorbex.Bench.Arena;

/// <summary>
/// The anchor for the window figures: a bare raylib window of the same size making the same number of
/// mesh draws a frame (a ground that fills the lower half of the view and lit-looking boxes where the
/// robots stand), with raylib's own frame cap or none, and nothing else: no game, no engine.
/// </summary>
internal static unsafe class BareWindow
{
    public static void Run(int draws, bool uncapped, int frames)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(1280, 720, "bare");
        Rl.SetTargetFPS(uncapped ? 0 : 60);
        var camera = new Camera3D(new Vector3(0f, 9f, -16f), new Vector3(0f, 1f, 6f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var cube = Rl.GenMeshCube(1f, 1f, 1f);
        var ground = Rl.GenMeshPlane(200f, 200f, 1, 1);
        var material = Rl.LoadMaterialDefault();
        var seconds = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < frames && !Rl.WindowShouldClose(); f++)
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color((byte)18, (byte)22, (byte)30, (byte)255));
            Rl.BeginMode3D(camera);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)150, (byte)130, (byte)100, (byte)255);
            Rl.DrawMesh(ground, material, Matrix4x4.Identity);
            for (var i = 1; i < draws; i++)
            {
                // Twelve spots a few metres apart, the boxes of each piled as a robot's parts are.
                var spot = i % 12;
                var at = new Vector3((spot % 4 - 1.5f) * 3f, 0.5f + (i / 12 % 6) * 0.4f, (spot / 4) * 3f + 2f);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(90 + i * 7 % 120), (byte)(90 + i * 13 % 120), (byte)160, (byte)255);
                Rl.DrawMesh(cube, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(at)));
            }
            Rl.EndMode3D();
            Rl.EndDrawing();
            seconds.Add(clock.Elapsed.TotalSeconds);
        }
        const int skip = 60;
        var fps = seconds.Count <= skip + 1 ? 0 : (seconds.Count - 1 - skip) / (seconds[^1] - seconds[skip]);
        Console.WriteLine($"bare window, 1280x720, {draws} mesh draws, {(uncapped ? "uncapped" : "capped")}: {fps:0.0} frames/s");
        Rl.UnloadMesh(cube);
        Rl.UnloadMesh(ground);
        Rl.CloseWindow();
    }
}
