/*
 * Measures the cost of a physics ray cast in a crowded scene. Setup builds the world from a fixed
 * seed, places the camera, holders and colliders, prepares the rays and steps once; CastRays then
 * casts those same rays on each call. BenchmarkDotNet runs the setup again for each EveryLayer
 * value, and the seed gives both the same scene, so only the mask differs between them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Engine.Storage;

namespace Sizzle.Bench;

/// <summary>
/// Ray casts against 1,000 colliders (boxes and spheres, some turned, some under moving parents, on eight
/// layers) spread over the station. Each call casts <see cref="RaysPerCall"/> rays from the camera through
/// points of the screen, with a mask of one layer (as the game's taps and drags cast) or of every layer.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    public const int Colliders = 1_000;
    public const int RaysPerCall = 100;
    private const int Layers = 8;

    private World world = null!;
    private Camera camera = null!;
    private Ray[] rays = [];

    [Params(false, true)]
    public bool EveryLayer { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(seed: 5, log: new MemoryLog(), preferences: new MemoryPreferenceStore());
        var cameraObj = world.CreateObject("Main Camera");
        cameraObj.Transform.Position = new Vector3(0, 12, -7);
        cameraObj.Transform.SetForward(new Vector3(0, 0, 2) - cameraObj.Transform.Position);
        camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 52f;

        // Colliders and rays draw from this one seeded sequence, so an added, removed or reordered
        // draw shifts the later ones and gives a different scene to time.
        var random = world.Random;
        var holders = new SceneObject[10];
        for (int i = 0; i < holders.Length; i++)
        {
            holders[i] = world.CreateObject("Holder " + i);
            holders[i].Transform.Position = new Vector3(random.Range(-8f, 8f), 0, random.Range(-3f, 6f));
        }

        for (int i = 0; i < Colliders; i++)
        {
            var obj = world.CreateObject("Thing " + i, i % 4 == 0 ? holders[i % holders.Length].Transform : null);
            obj.Layer = i % Layers;
            obj.Transform.Position = new Vector3(random.Range(-9f, 9f), random.Range(0f, 1f), random.Range(-4f, 7f));
            obj.Transform.LocalEulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
            if (i % 2 == 0)
            {
                obj.AddComponent<BoxCollider>().Size = new Vector3(random.Range(0.1f, 0.8f));
            }
            else
            {
                obj.AddComponent<SphereCollider>().Radius = random.Range(0.05f, 0.4f);
            }
        }

        rays = new Ray[RaysPerCall];
        for (int i = 0; i < rays.Length; i++)
        {
            // Made once here, so turning screen points into rays is not part of the measured time.
            rays[i] = camera.ScreenPointToRay(new Vector2(random.Range(0f, 1280f), random.Range(0f, 720f)));
        }

        world.Step(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = RaysPerCall)]
    public int CastRays()
    {
        // Layer 3 holds the objects with i % 8 == 3, such as 3, 11 and 19: 125 of the 1,000, and
        // since those indices are odd, all are spheres without a holder.
        int mask = EveryLayer ? LayerMask.All : LayerMask.Of(3);
        int hits = 0;
        for (int i = 0; i < rays.Length; i++)
        {
            if (world.Physics.Raycast(rays[i], out _, 100f, mask))
            {
                hits++;
            }
        }

        // Returned so that the JIT can't discard the count as unused.
        return hits;
    }
}
