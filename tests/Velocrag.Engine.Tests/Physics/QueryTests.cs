/*
 * Tests ray casts, overlap queries, layer filtering and mesh winding against real bodies in a
 * PhysicsFixture. Each test steps the host before it queries, because colliders and later changes
 * to them are taken up by the simulation as it runs. Expected distances and heights follow from
 * the box sizes and positions set in each test.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void Rays_hit_rotated_and_scaled_boxes_where_they_stand()
    {
        using var f = new PhysicsFixture();

        // A 2 m cube scaled ×3 along its own X, turned 90° about Y: its X extent now lies along world Z.
        var box = f.StaticBox("Beam", new Vector3(0, 0, 10), new Vector3(2, 2, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        box.transform.LocalScale = new Vector3(3, 1, 1);
        // One frame of 1/60 s is shorter than a 1/50 s physics step; two frames (33 ms) are enough
        // to run one.
        f.Host.Step(2);

        Assert.True(f.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, 50f, out var hit));
        Assert.InRange(hit.distance, 6.99f, 7.01f); // near face at z = 10 − 3
        Assert.Equal("Beam", hit.collider.gameObject.Name);
        Assert.InRange(Vector3.Dot(hit.normal, -Vector3.UnitZ), 0.99f, 1.01f);

        // Across X the beam keeps its unscaled half width of 1, so a ray from x = 5 travels 4.
        Assert.True(f.Physics.Raycast(new Vector3(5, 0, 10), -Vector3.UnitX, 50f, out hit));
        Assert.InRange(hit.distance, 3.99f, 4.01f); // side face at x = 1
        // The beam covers z from 7 to 13, so a ray at z = 14 passes its end.
        Assert.False(f.Physics.Raycast(new Vector3(5, 0, 14), -Vector3.UnitX, 50f, out _));
    }

    [Fact]
    public void Rays_skip_the_ignored_body_triggers_and_masked_layers()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (car, rb) = f.DynamicBox("Car", new Vector3(0, 2, 0), Vector3.One);
        var water = f.StaticBox("Water", new Vector3(0, 1, 0), new Vector3(4, 0.2f, 4));
        // The water's top is at 1.1, above the glass, so a ray that stopped at triggers would
        // report it first.
        water.GetComponent<BoxCollider>()!.isTrigger = true;
        var glass = f.StaticBox("Glass", new Vector3(0, 0.5f, 0), new Vector3(4, 0.1f, 4));
        glass.Layer = 3;
        f.Host.Step(2);

        // The ray starts inside the car's box, and the car is still reported as the hit.
        Assert.True(f.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("Car", hit.collider.gameObject.Name);
        // With the car's body ignored, the ray passes the water trigger and stops at the glass,
        // whose top is at 0.55.
        Assert.True(f.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, 10f, out hit, PhysicsModule.AllLayers, rb));
        Assert.Equal("Glass", hit.collider.gameObject.Name);
        // The mask has every bit set except bit 3, the glass's layer, which leaves the ground as
        // the next solid surface.
        Assert.True(f.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, 10f, out hit, ~(1 << 3), rb));
        Assert.Equal("Ground", hit.collider.gameObject.Name);
        Assert.InRange(hit.point.Y, -0.01f, 0.01f);
        _ = car;
    }

    [Fact]
    public void Overlap_queries_find_solid_colliders_and_triggers()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("A", new Vector3(0, 0, 0), Vector3.One);
        var t = f.StaticBox("T", new Vector3(3, 0, 0), Vector3.One);
        t.GetComponent<BoxCollider>()!.isTrigger = true;
        f.StaticBox("Far", new Vector3(30, 0, 0), Vector3.One);
        f.Host.Step(2);
        var found = new Collider[8];
        // The sphere spans x from 0.3 to 2.7, and so reaches 0.2 into both A, which ends at 0.5,
        // and T, which starts at 2.5.
        var n = f.Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 1.2f, found);
        // Only the first n slots of the buffer hold results. Sorting the names keeps the test
        // independent of the order in which they are found.
        var names = found.Take(n).Select(c => c.gameObject.Name).OrderBy(s => s, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "A", "T" }, names);
        // The query box sits wholly in the gap between 0.5 and 2.5, and must find nothing.
        Assert.Equal(0, f.Physics.OverlapBox(new Vector3(1.5f, 0, 0), new Vector3(0.4f), Quaternion.Identity, found));
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_pass_through()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var shelf = f.StaticBox("Shelf", new Vector3(0, 2, 0), new Vector3(4, 0.2f, 4));
        shelf.Layer = 8;
        var (ghost, _) = f.DynamicBox("Ghost", new Vector3(0, 4, 0), Vector3.One);
        ghost.Layer = 9;
        var (solid, _) = f.DynamicBox("Solid", new Vector3(1, 4, 1), new Vector3(0.5f));
        // The rule covers only the pair 8 and 9: the ghost still lands on the ground, and Solid,
        // on neither layer, still lands on the shelf.
        f.Physics.IgnoreLayerCollision(8, 9);
        f.RunSeconds(3f);
        Assert.InRange(ghost.transform.Position.Y, 0.4f, 0.6f);
        // The shelf's top is at 2.1 and half the box is 0.25, which gives a resting height of
        // about 2.35.
        Assert.InRange(solid.transform.Position.Y, 2.2f, 2.5f);
    }

    [Fact]
    public void Mesh_triangles_wound_the_wrong_way_still_hold_a_box_when_their_normals_point_up()
    {
        using var f = new PhysicsFixture();
        var mesh = new Mesh("Deck") { Vertices = [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)] };

        // Wound so that cross(B − A, C − A) points down, but the normals say up.
        mesh.AddSubMesh([0, 1, 2, 0, 2, 3]);
        mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        var deck = new GameObject(f.Engine, "Deck");
        // Left at its defaults, the collider follows the normals, so the deck is solid from above
        // despite its winding.
        deck.AddComponent<MeshCollider>().sharedMesh = mesh;
        var (box, _) = f.DynamicBox("Crate", new Vector3(0.3f, 2, 0.2f), Vector3.One);
        f.RunSeconds(2f);
        Assert.InRange(box.transform.Position.Y, 0.4f, 0.6f);

        // Without the winding fix a ray from above passes through the back faces.
        var bare = new GameObject(f.Engine, "Bare");
        // Forty units along X keeps this deck, which spans 30 to 50, clear of the first one, which
        // ends at 10.
        bare.transform.Position = new Vector3(40, 0, 0);
        var bc = bare.AddComponent<MeshCollider>();
        bc.windByNormals = false;
        bc.sharedMesh = mesh;
        f.Host.Step(2);
        Assert.False(f.Physics.Raycast(new Vector3(40.3f, 5, 0.2f), -Vector3.UnitY, 10f, out _));
        // Changing the flag on a live collider takes effect once the host has stepped; the same
        // ray then hits from the back.
        bc.doubleSided = true;
        f.Host.Step(2);
        Assert.True(f.Physics.Raycast(new Vector3(40.3f, 5, 0.2f), -Vector3.UnitY, 10f, out var hit));
        Assert.InRange(hit.distance, 4.99f, 5.01f);
    }
}
