/*
 * Times one headless frame plus a batch of box casts and circle overlaps over a prepared layout.
 * Setup places a trigger box, 60 slowly falling enemies and 20 cells, then runs ten frames before
 * measuring. The benchmark adds up the enemy hits and returns them, so the query results are used.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Physics;
using Tollvane.Engine.Scenes;

namespace Tollvane.Benchmarks.Engine;

/// <summary>
/// A busy combat frame's physics: 60 moving enemies tested against a trigger area, then 300 bullet box casts and
/// 10 explosion overlaps. Must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Reused by each overlap query to avoid allocating; 64 slots can hold all 60 enemies.
    /// </summary>
    private readonly Collider2D[] _results = new Collider2D[64];
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var deathBox = new GameObject("death-box").AddComponent<BoxCollider2D>();
        deathBox.size = new Vector2(8f, 1f);
        deathBox.isTrigger = true;
        deathBox.transform.position = new Vector3(0f, -6f, 0f);
        for (var i = 0; i < 60; i++)
        {
            var enemy = new GameObject($"enemy {i}") { tag = "Enemy" };
            // Integer division makes rows of ten: enemy 37 starts at x 2.5, y 5.
            enemy.transform.position = new Vector3(i % 10 - 4.5f, 2f + i / 10, 0f);
            enemy.AddComponent<CircleCollider2D>().radius = 0.3f;
            var body = enemy.AddComponent<Rigidbody2D>();
            body.isKinematic = true;
            body.velocity = new Vector2(0f, -0.01f);
        }

        for (var i = 0; i < 20; i++)
        {
            var cell = new GameObject($"cell {i}") { tag = "Cell" };
            cell.transform.position = new Vector3(i % 4 - 1.5f, -4f + i / 4, 0f);
            cell.AddComponent<BoxCollider2D>();
        }

        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int CombatFramePhysics()
    {
        _host.StepFrame();
        var hits = 0;
        for (var i = 0; i < 300; i++)
        {
            // Casts start at y -3 and the box's top reaches only -2.65, while the lowest enemies
            // start with their edge at 1.7, so on the starting layout they hit nothing.
            var origin = new Vector2(i % 10 - 4.5f, -3f);
            if (Physics2D.BoxCast(origin, new Vector2(0.1f, 0.3f), 0f, Vector2.UnitY, 0.2f, "Enemy"))
            {
                hits++;
            }
        }

        for (var i = 0; i < 10; i++)
        {
            hits += Physics2D.OverlapCircleAll(new Vector2(i - 4.5f, 3f), 1.5f, _results, "Enemy");
        }

        return hits;
    }
}
