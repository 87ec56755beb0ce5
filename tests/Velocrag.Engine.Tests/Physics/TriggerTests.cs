/*
 * Checks when trigger enter and exit events arrive, using real simulated time rather than direct
 * calls to the handlers. The helpers build a static trigger volume and a car with two colliders,
 * each with a TriggerLog whose text entries the tests count or compare in order. A test places its
 * objects, runs the fixture for some seconds so the physics steps can raise events, then reads the
 * log. State carries over between the phases of one test, so the expected counts are running
 * totals.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;

namespace Velocrag.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The log sits on the same object as the trigger collider, so it records the volume's own side
    /// of each event. Size is the full edge length: height 4 around y = 0 covers y from -2 to 2.
    /// </summary>
    private static (GameObject Volume, TriggerLog Log) Volume(PhysicsFixture f, Vector3 position, Vector3 size)
    {
        var v = new GameObject(f.Engine, "Water");
        v.transform.Position = position;
        var c = v.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = true;
        return (v, v.AddComponent<TriggerLog>());
    }

    /// <summary>A falling car-like body with two tagged colliders: a root box and a child box.</summary>
    private static (GameObject Car, TriggerLog Log, Rigidbody Body) TwoColliderBody(PhysicsFixture f, Vector3 position)
    {
        var car = new GameObject(f.Engine, "Car") { Tag = "Player" };
        car.transform.Position = position;
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        // Neither child has a Rigidbody, so both colliders belong to the one on the car, and the
        // log on the car hears for both. Body spans y from -0.3 to 0.3 and Roof from 0.35 to 0.85,
        // relative to the car.
        var body = new GameObject(f.Engine, "Body", car.transform) { Tag = "PlayerColliders" };
        body.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4f);
        var roof = new GameObject(f.Engine, "Roof", car.transform) { Tag = "PlayerColliders" };
        roof.transform.LocalPosition = new Vector3(0, 0.6f, 0);
        roof.AddComponent<BoxCollider>().size = new Vector3(1.4f, 0.5f, 2f);
        return (car, car.AddComponent<TriggerLog>(), rb);
    }

    [Fact]
    public void A_body_falling_through_a_volume_enters_and_leaves_once_per_collider_on_both_sides()
    {
        using var f = new PhysicsFixture();
        var (_, water) = Volume(f, new Vector3(0, 0, 0), new Vector3(20, 4, 20));
        var (_, carLog, _) = TwoColliderBody(f, new Vector3(0, 8, 0));
        // There is no ground, so the car falls right through. The roof's top must drop from 8.85
        // to -2, which takes about 1.5 s at 9.8 m/s². The car is 1.15 m tall and the volume 4 m,
        // so both colliders are in before the first one leaves, which fixes the order expected in
        // the car's log.
        f.RunSeconds(4f);

        Assert.Equal(2, water.Count("enter:"));
        Assert.Equal(2, water.Count("exit:"));
        Assert.Contains("enter:Body", water.Events);
        Assert.Contains("exit:Roof", water.Events);

        // The car's rigid body object hears about each of its colliders too.
        Assert.Equal(new[] { "enter:Water", "enter:Water", "exit:Water", "exit:Water" }, carLog.Events);
    }

    [Fact]
    public void Disabling_destroying_or_hiding_a_collider_inside_gives_its_exit()
    {
        using var f = new PhysicsFixture();
        f.Ground(-1f);
        var (_, water) = Volume(f, new Vector3(0, 0, 0), new Vector3(20, 4, 20));
        var (car, _, _) = TwoColliderBody(f, new Vector3(0, 1, 0));
        // The ground holds the car inside the volume, so any exit below comes from the change made
        // to a collider and not from movement.
        f.RunSeconds(1f);
        Assert.Equal(2, water.Count("enter:"));

        car.transform.Find("Roof")!.GetComponent<BoxCollider>()!.enabled = false;
        f.RunSeconds(0.1f);
        Assert.Equal(new[] { "exit:Roof" }, water.Events.FindAll(e => e.StartsWith("exit", StringComparison.Ordinal)));

        f.Engine.Destroy(car.transform.Find("Body")!.gameObject);
        f.RunSeconds(0.1f);
        Assert.Equal(2, water.Count("exit:"));

        // Only the component was disabled, so Find still reaches Roof. Switching it on again while
        // it overlaps counts as a new enter, the third; hiding the whole car then adds the third
        // exit, as Body is already gone.
        car.transform.Find("Roof")!.GetComponent<BoxCollider>()!.enabled = true;
        f.RunSeconds(0.1f);
        Assert.Equal(3, water.Count("enter:"));
        car.SetActive(false);
        f.RunSeconds(0.1f);
        Assert.Equal(3, water.Count("exit:"));
    }

    [Fact]
    public void A_sleeping_body_stays_inside_and_a_paused_world_reports_nothing()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (_, water) = Volume(f, new Vector3(0, 1, 0), new Vector3(20, 4, 20));
        var (_, rb) = f.DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        // Five seconds give the crate time to come to rest and fall asleep. Sleep must produce
        // neither an exit nor a repeated enter.
        f.RunSeconds(5f);
        Assert.True(rb.IsSleeping());
        Assert.Equal(new[] { "enter:Crate" }, water.Events);

        // A tiny scale acts as the pause: two seconds of running add almost no simulated time. The
        // move to x = 50, far outside the volume's edge at x = 10, must therefore stay unreported
        // until the scale is back at 1.
        f.Engine.Time.TimeScale = 1e-10f;
        rb.MovePosition(new Vector3(50, 0.5f, 0));
        f.RunSeconds(2f);
        Assert.Equal(new[] { "enter:Crate" }, water.Events);

        f.Engine.Time.TimeScale = 1f;
        f.RunSeconds(0.1f);
        Assert.Equal(new[] { "enter:Crate", "exit:Crate" }, water.Events);
    }

    [Fact]
    public void A_trigger_carried_by_a_body_finds_static_colliders_and_a_handler_that_hides_one_stops_its_other_enters()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var marker = f.StaticBox("AtlamaNoktası", new Vector3(0, 1.8f, 6), new Vector3(4, 1, 1));
        var (car, rb) = f.DynamicBox("TheCar", new Vector3(0, 0.6f, 0), new Vector3(1.8f, 1f, 4f), 1000f);
        var sensor = car.AddComponent<SphereCollider>();
        sensor.isTrigger = true;
        sensor.radius = 0.6f;
        sensor.center = new Vector3(0, 0.5f, 0);
        var log = car.AddComponent<TriggerLog>();
        rb.useGravity = false; // glides just above the ground
        f.RunSeconds(0.5f);
        // The sensor overlaps the car's own box, so an empty log also shows that a body's trigger
        // does not report its own colliders.
        Assert.Empty(log.Events);

        rb.velocity = new Vector3(0, 0, 3);
        // Two seconds at 3 m/s cover 6 m, up to the marker at z = 6. The car's top at y = 1.1
        // passes under the marker's lower face at 1.3, while the sensor reaches up to 1.7 and
        // touches it.
        f.RunSeconds(2f);
        Assert.Contains("enter:AtlamaNoktası", log.Events);

        // A pick-up hidden by the first of two overlapping colliders' events is not entered by the second.
        var pick = new GameObject(f.Engine, "20") { Tag = "Fuel" };
        pick.transform.Position = new Vector3(10, 1, 0);
        var pc = pick.AddComponent<BoxCollider>();
        pc.isTrigger = true;
        pc.size = new Vector3(3, 3, 3);
        var hider = pick.AddComponent<HideOnEnter>();
        TwoColliderBody(f, new Vector3(10, 4, 0));
        f.RunSeconds(2f);
        Assert.Equal(1, hider.Enters);
        Assert.False(pick.ActiveSelf);
        Assert.True(marker.ActiveSelf);
    }

    public sealed class HideOnEnter : Behaviour
    {
        public int Enters;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Counting comes before hiding, so a second enter delivered after the object was
            // hidden would still show up in the count.
            Enters++;
            gameObject.SetActive(false);
        }
    }
}
