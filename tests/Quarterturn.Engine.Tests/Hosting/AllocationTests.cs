/*
 * Runs a busy scene frame by frame and checks that, once it has settled, 600 more frames allocate
 * no managed memory on the calling thread. A row of 300 boxes carries trigger volumes and endless
 * routines, while a kinematic runner is moved along it by its container, casting a ray and logging
 * in each update. The runner's counts of ray hits and contacts show that the scene really worked,
 * since an idle scene would also allocate nothing.
 */
using System.Collections;
using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Routines;
using Quarterturn.Engine.Scenes;
using PhysicsQueries = Quarterturn.Engine.Physics.PhysicsWorld;

namespace Quarterturn.Engine.Tests.Hosting;

public sealed class AllocationTests
{
    /// <summary>Walks along +X on a ray-probed path, the way the runner does, and logs a line every frame.</summary>
    private sealed class Walker : Behaviour
    {
        public int hits;
        public int contacts;

        protected override void Update()
        {
            Log.Write("MovePlayer");
            if (PhysicsQueries.Raycast(transform.position + new Vector3(0.5f, 0.5f, 0f), -Vector3.UnitY, out var hit, 2f)
                && hit.collider.CompareTag("Bridge"))
            {
                hits++;
            }
            // Moves the parent, so the runner keeps its local place and its box is carried along
            // by the hierarchy. A Walker therefore needs a parent.
            transform.parent!.position += new Vector3(20f * Time.deltaTime, 0f, 0f);
        }

        protected internal override void OnTriggerEnter(Collider other) => contacts++;

        protected internal override void OnTriggerExit(Collider other) => contacts++;
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Shared by all tickers and made once: a new wait inside the loop would allocate at every
        /// yield and break the zero that the test asserts.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.25f);
        public int ticks;

        protected override void Start()
        {
            StartCoroutine(EveryFrame());
            StartCoroutine(EveryQuarterSecond());
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        private IEnumerator EveryQuarterSecond()
        {
            while (true)
            {
                yield return Pause;
                transform.Rotate(new Vector3(0f, 90f, 0f));
            }
        }
    }

    [Fact]
    public void Steady_frames_of_updates_routines_contacts_and_rays_allocate_nothing()
    {
        var host = Probe.FreshEngine();
        // 300 pieces in a row, every third a bridge with a trigger volume; some pieces run two routines.
        for (var i = 0; i < 300; i++)
        {
            var piece = new GameObject("piece") { tag = i % 3 == 0 ? "Bridge" : "Plane" };
            piece.transform.position = new Vector3(i, 0f, 0f);
            piece.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 1f);
            if (i % 3 == 0)
            {
                var volume = new GameObject("volume", piece.transform);
                var trigger = volume.AddComponent<BoxCollider>();
                trigger.isTrigger = true;
                trigger.size = new Vector3(0.8f, 2f, 1f);
            }
            // Every second bridge, 50 pieces in all, gets a ticker, and its quarter turns also
            // turn the trigger volume under it.
            if (i % 6 == 0)
            {
                piece.AddComponent<Ticker>();
            }
        }
        var container = new GameObject("container").transform;
        var runner = new GameObject("runner", container) { tag = "Player" };
        runner.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        runner.AddComponent<Rigidbody>().isKinematic = true;
        runner.AddComponent<BoxCollider>().size = new Vector3(0.4f, 1f, 0.4f);
        var walker = runner.AddComponent<Walker>();

        // The first 120 frames are left out of the measure, so what Start and the creation of the
        // routines allocate does not count.
        host.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        // Read before the assertions, whose message string is itself an allocation. The counter
        // covers this thread only, so work done on another one would go unseen.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(walker.hits > 100 && walker.contacts > 50, $"the scene did not do its work ({walker.hits} hits, {walker.contacts} contacts)");
        Assert.Equal(0L, allocated);
    }
}
