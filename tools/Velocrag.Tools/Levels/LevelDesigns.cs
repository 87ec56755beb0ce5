/*
 * Composes a level as a chain of calls on a LevelBuilder: Design turns the level number into a
 * group and a step inside it, then strings randomly picked sections together until the builder's
 * Seconds come near a target. One Random, seeded from the level number, feeds Design, Section and
 * Scenery in turn, so adding, removing or reordering a single draw changes what follows it in that
 * level. Section may change the builder's Width and Lane, and puts them back before it returns.
 * Scenery runs last, because it tests its spots against the whole finished road.
 */
using System.Numerics;
using Velocrag.Engine.Rendering;
using Velocrag.Game.Race;

namespace Velocrag.Tools.Levels;

/// <summary>
/// The forty-one levels, composed in code. Each group has its own palette, height above its sea, road width and
/// set of sections; inside a group the gaps, the narrowing and the number of sections grow with the level, and
/// levels 10, 20, 30 and 40 close their groups with the most of everything. Level 51 is a wide, even race.
/// </summary>
public static class LevelDesigns
{
    /// <summary>
    /// Level 51 sits right after 40, so an index here is not a level number less one throughout:
    /// Numbers[39] is 40 and Numbers[40] is 51.
    /// </summary>
    public static readonly int[] Numbers = [.. Enumerable.Range(1, 40), 51];

    /// <summary>
    /// The water height the race puts under a level (<see cref="RaceRules.WaterHeight"/>); levels 31–40 follow the
    /// respawn marker: null. Level 51's scene leaves its water alone (under the origin); its road is kept clear of 0.
    /// </summary>
    public static float? WaterHeight(int level) =>
        level == 51 ? 0f : RaceRules.WaterHeight(level, out var y) == RaceRules.WaterRule.Fixed ? y : null;

    /// <summary>Builds level <paramref name="n"/>.</summary>
    public static LevelBuilder Design(int n)
    {
        // Integer division on n - 1 keeps the round numbers in the group they close: level 10
        // gives 9 / 10 + 1 = 1, level 11 gives 10 / 10 + 1 = 2.
        var group = n == 51 ? 5 : (n - 1) / 10 + 1;
        var k = n == 51 ? 4 : (n - 1) % 10; // 0..9 inside the group
        var final = k == 9;
        var rng = new Random(n * 7919);
        var (palette, width, baseY) = group switch
        {
            1 => (Palette.Desert, 10f - 0.15f * k, 5f),
            2 => (Palette.Harbour, 7f - 0.1f * k, 48f),
            3 => (Palette.Sky, 6f - 0.1f * k, 268f),
            4 => (Palette.Mastery, 6.5f - 0.1f * k, 120f),
            _ => (Palette.Online, 14f, 6f),
        };
        var b = new LevelBuilder(n, palette, width, new Vector3(0f, baseY, 0f));
        var water = WaterHeight(n);
        // Evaluated at each call, not here: without a fixed height the water is 12 below whichever
        // respawn marker is last at that moment, so the builder needs at least one marker by then.
        b.WaterBelow = p => water ?? (b.Respawns[^1].Y - 12f);
        // Target length in the builder's seconds. The closing factor applies to the whole switch:
        // level 1 aims at 45, level 10 at (45 + 27) * 1.08 = 77.8, level 40 at (75 + 40.5) * 1.08
        // = 124.7.
        var target = group switch
        {
            1 => 45f + 3f * k,
            2 => 60f + 3f * k,
            3 => 62f + 3.5f * k,
            4 => 75f + 4.5f * k,
            _ => 70f,
        } * (final ? 1.08f : 1f);

        // Kept apart from the builder's Width, which the bridge and beam sections narrow and then
        // restore from this value.
        var baseWidth = width;
        b.Road(40f, 60f).Arch().Road(30f, 80f);
        var sinceCheckpoint = 0f;
        var sinceFuel = 0f;
        // Read after the opening road, so that stretch counts toward neither the fuel nor the
        // checkpoint timer.
        var lastSeconds = b.Seconds;
        var sections = Sections(group);
        var previous = "";
        // The length is tested only between sections, so the last one may run past the limit; the
        // 6 seconds held back leave room for the finishing straight. Level 1 stops adding sections
        // once it reaches 39.
        while (b.Seconds < target - 6f)
        {
            var s = sections[rng.Next(sections.Length)];
            // Comparing with the previous name rejects repeats, so even a section listed twice
            // cannot follow itself. A rejected pick has still used up a draw.
            if (s == previous || (s == "windmill" && group == 1 && k < 3))
            {
                continue; // the first turning obstacles come at level 4
            }

            previous = s;
            // The closing level of a group passes 10 instead of 9, which takes the difficulty
            // fraction in Section to its full 1.
            Section(b, s, group, k + (final ? 1 : 0), rng, baseWidth);
            // Group 4 is left out because its climb and descend sections are meant to change the
            // height. Elsewhere only a loss of height is made up; a rise, as from steps, stays.
            if (group != 4 && b.Position.Y < baseY - 0.1f)
            {
                // back up to the group's height after a drop
                var climb = baseY - b.Position.Y;
                // The length is measured along the slope, so the height is divided by the sine: a
                // road 2 too low needs 2 / sin 5° = 22.9 of ramp.
                b.Ramp(climb / MathF.Sin(5f * MathF.PI / 180f), 5f, 60f).Road(10f, 70f);
            }
            // Covers the section and any ramp back up. The fuel and checkpoint stretches below
            // come after lastSeconds is taken, so their time falls into the next round's dt.
            var dt = b.Seconds - lastSeconds;
            lastSeconds = b.Seconds;
            sinceCheckpoint += dt;
            sinceFuel += dt;
            if (sinceFuel > 14f && group != 5)
            {
                // The can is the larger one when the last checkpoint is more than 22 seconds back.
                // The random offset spans the base width less 3, so on a road 10 wide it stays
                // within 3.5 either way.
                b.Road(14f, 80f).Fuel(sinceCheckpoint > 22f ? 20 : 10, (float)(rng.NextDouble() - 0.5) * (baseWidth - 3f)).Road(10f, 80f);
                sinceFuel = 0f;
            }

            // No checkpoint is placed in the last 12 seconds before the target, where the finish
            // is already close.
            if (sinceCheckpoint > 24f && b.Seconds < target - 12f)
            {
                b.Road(16f, 60f).Checkpoint().Road(20f, 70f);
                sinceCheckpoint = 0f;
            }
        }

        b.Road(30f, 80f).Arch().Finish();
        Scenery(b, group, rng);
        return b;
    }

    /// <summary>
    /// Each group's scenery in the sea beside the road, never on it and never solid (nothing to land on): sand
    /// islands with palms of cones in the desert, container stacks on pontoons at the harbour, tall towers high above
    /// the sea, glowing pylons for the masters, stands along the online track.
    /// </summary>
    private static void Scenery(LevelBuilder b, int group, Random rng)
    {
        var surface = b.Surface;
        // Tries one spot for every ninth surface point, starting at index 6: 6, 15, 24 and so on.
        for (var i = 6; i < surface.Count; i += 9)
        {
            var (at, cp) = surface[i];
            var side = rng.Next(2) == 0 ? -1f : 1f;
            // The offset follows the world axes, not the road's heading, so on a bend the spot can
            // land on another stretch; hence the clearance test.
            var spot = at + new Vector3(side * Pick(rng, 28f, 70f), 0f, Pick(rng, -10f, 10f));
            var clear = true;
            foreach (var (other, _) in surface)
            {
                // Height is ignored, so a spot under or over the road is rejected too. The 22 is
                // measured to the surface points, not to the road's edge.
                if (Vector2.Distance(new Vector2(other.X, other.Z), new Vector2(spot.X, spot.Z)) < 22f)
                {
                    clear = false;
                    break;
                }
            }

            if (!clear)
            {
                // A blocked spot is dropped, not tried again, and its size is not drawn, so moving
                // the road also changes the scenery further on.
                continue;
            }

            // The surface point's index is capped at the last respawn marker, so a point numbered
            // beyond it still finds one.
            var water = b.WaterBelow(b.Respawns[Math.Min(cp, b.Respawns.Count - 1)]);
            var size = new Vector3(Pick(rng, 12f, 30f), 1f, Pick(rng, 12f, 30f));
            switch (group)
            {
                case 1:
                    b.Scenery("block", new Vector3(spot.X, water, spot.Z), size with { Y = Pick(rng, 2f, 5f) }, "sand", b.Palette.SceneryColor);
                    b.Scenery("cone", new Vector3(spot.X + 2f, water, spot.Z), new Vector3(1.5f, Pick(rng, 5f, 9f), 1.5f), "paint", new(0.35f, 0.55f, 0.2f));
                    break;
                case 2:
                    b.Scenery("block", new Vector3(spot.X, water, spot.Z), size with { Y = 2f }, "concrete", b.Palette.SceneryColor);
                    // The bound is drawn again before each pass: the first container is certain,
                    // the second has a 3 in 4 chance, the third 2 in 4, the fourth 1 in 4, and a
                    // fifth cannot happen as 4 < 4 fails.
                    for (var c = 0; c < 1 + rng.Next(4); c++)
                    {
                        // Odd containers are raised by 2.6, their own height, and each stands 3
                        // further along Z than the one before, which makes a staggered stack.
                        b.Scenery("container", new Vector3(spot.X + Pick(rng, -4f, 4f), water + 1f + 2.6f * (c % 2), spot.Z + c * 3f), new Vector3(2.4f, 2.6f, 6f), "grid",
                            c % 2 == 0 ? b.Palette.PropColor : b.Palette.PropColor2);
                    }

                    break;
                case 3:
                {
                    // The tower ends 4 to 30 below the road beside it, and the extra 2 in the
                    // pillar's height carries its foot under the water.
                    var top = at.Y - Pick(rng, 4f, 30f);
                    b.Scenery("pillar", new Vector3(spot.X, top, spot.Z), new Vector3(Pick(rng, 3f, 6f), top - water + 2f, 0f), "concrete", b.Palette.SceneryColor);
                    b.Scenery("block", new Vector3(spot.X, top + 0.5f, spot.Z), size with { X = size.X * 0.6f, Y = 1f, Z = size.Z * 0.6f }, "grid", b.Palette.TrimColor);
                    break;
                }

                case 4:
                {
                    // Reaches 5 to 25 above the road beside it: with the road 30 over the water,
                    // the pylon is 35 to 55 high.
                    var h = at.Y - water + Pick(rng, 5f, 25f);
                    b.Scenery("pillar", new Vector3(spot.X, water + h, spot.Z), new Vector3(1.2f, h, 0f), "metal", b.Palette.SceneryColor);
                    b.Scenery("block", new Vector3(spot.X, water + h + 0.6f, spot.Z), new Vector3(2.4f, 1.2f, 2.4f), "glow", rng.Next(2) == 0 ? b.Palette.TrimColor : b.Palette.ObstacleColor);
                    break;
                }

                default:
                    b.Scenery("block", new Vector3(spot.X, at.Y + 2f, spot.Z), new Vector3(8f, 6f, 30f), "concrete", b.Palette.SceneryColor);
                    // Caps the stand: the block's middle is 2 up and half its height is 3, so it
                    // ends at 5, where this strip of 0.6 around 5.3 begins.
                    b.Scenery("block", new Vector3(spot.X, at.Y + 5.3f, spot.Z), new Vector3(8.4f, 0.6f, 30.4f), "kerb", Color.White);
                    break;
            }
        }
    }

    /// <summary>
    /// Listing "jump" twice doubles its chance, to 2 in 9 per draw in group 1. The names must match
    /// the case labels in Section, which has no default: an unknown name would add no road.
    /// </summary>
    private static string[] Sections(int group) => group switch
    {
        1 => ["straight", "sbend", "jump", "jump", "props", "windmill", "tunnel", "drop", "banked"],
        2 => ["sbend", "zigzag", "jump", "jump", "bridge", "moving", "windmill", "props", "drop", "gate"],
        3 => ["jump", "jump", "beam", "steps", "moving", "zigzag", "bridge", "drop", "windmill"],
        4 => ["climb", "descend", "jump", "zigzag", "beam", "steps", "moving", "banked", "windmill", "drop", "tunnel"],
        _ => ["straight", "sbend", "banked", "props", "tunnel", "gate", "jump"],
    };

    private static float Pick(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    /// <summary>
    /// Lays one named section at the builder's current position. The turns inside a section add up
    /// to zero, so the road leaves with the heading it came in with, and the next section can count
    /// on that. Here k runs from 0 to 10.
    /// </summary>
    private static void Section(LevelBuilder b, string s, int group, int k, Random rng, float baseWidth)
    {
        var side = rng.Next(2) == 0 ? -1 : 1;
        // head back toward the middle when the road has wandered off to one side
        if (MathF.Abs(b.Position.X) > 120f)
        {
            // Overrides the drawn side beyond 120 from the middle. The draw above has happened
            // either way, so the later draws do not shift.
            side = b.Position.X > 0f ? -1 : 1;
        }

        var d = k / 10f;
        switch (s)
        {
            case "straight":
                b.Road(Pick(rng, 40f, 80f), 90f);
                break;
            case "sbend":
            {
                var a = Pick(rng, 25f, 45f);
                var r = group == 5 ? Pick(rng, 60f, 90f) : Pick(rng, 35f, 60f) - 10f * d;
                // Equal and opposite turns restore the heading. Outside group 5 the radius shrinks
                // with difficulty, from 35–60 at d = 0 to 25–50 at d = 1.
                b.Curve(side * a, r).Road(Pick(rng, 10f, 30f), 70f).Curve(-side * a, r).Road(15f, 70f);
                break;
            }
            case "zigzag":
            {
                var a = Pick(rng, 22f, 32f);
                var r = Pick(rng, 28f, 38f) - 6f * d;
                // The turns a, -2a and a cancel out, so the road swings across and ends on its old
                // heading.
                b.Curve(side * a, r).Curve(-2f * side * a, r).Curve(side * a, r).Road(15f, 60f);
                break;
            }
            case "banked":
            {
                var r = group == 5 ? 70f : Pick(rng, 40f, 55f);
                // A quarter turn out and one back shift the road sideways by two radii plus the
                // straight: 100 to 160 outside group 5, enough to cross the 120 limit in a single
                // section.
                b.Curve(side * 90f, r, 12f).Road(Pick(rng, 20f, 50f), 70f).Curve(-side * 90f, r, 12f).Road(15f, 70f);
                break;
            }
            case "jump":
            {
                var (lo, hi) = group switch { 1 => (3f, 6f), 2 => (6f, 12f), 3 => (9f, 15f), 4 => (8f, 15f), _ => (4f, 6f) };
                // Group 3 at k = 5 gives 9 + 6 * (0.5 to 0.75), a gap of 12 to 13.5. The cap holds
                // it at the upper bound, which the closing level of a group reaches with every
                // jump.
                var gap = lo + (hi - lo) * MathF.Min(1f, d + Pick(rng, 0f, 0.25f));
                b.Jump(gap, group == 1 ? 10f : 13f).Road(20f, 70f);
                break;
            }
            case "drop":
                b.Drop(Pick(rng, 2f, 3f + 3f * d), Pick(rng, 1.2f, 2.2f)).Road(20f, 70f);
                break;
            case "props":
            {
                var len = 60f;
                // Lane and props take opposite sides: on a road 10 wide the lane is 2 off the
                // centre and the cones are 4.4 off it the other way. Lane has to be set before the
                // road is laid and cleared before the next stretch.
                b.Lane = side * b.Width * 0.2f;
                for (var i = 0; i < 5; i++)
                {
                    // Placed ahead of the road call: the distances 0 to 48 fall within the 60 laid
                    // below, and the container at 30 goes between the third and fourth prop.
                    b.Prop(i % 2 == 0 ? "cone" : "barrel", -side * (b.Width / 2f - 0.6f), 12f * i);
                }

                b.Prop("container", -side * (b.Width / 2f - 1.3f), 30f);
                b.Road(len, 60f);
                b.Lane = 0f;
                b.Road(10f, 60f);
                break;
            }
            case "windmill":
            {
                // the sails sweep part of one side; the bot keeps to the clear part, with room to the far edge
                var reach = MathF.Min(3.2f, b.Width * (b.Width < 6.5f ? 0.3f : 0.4f));
                // Below a width of 6.5 both sweep and lane offset take a smaller share: at 10 the
                // reach is capped at 3.2 and the lane is 2.5 off centre, at 6 they are 1.8 and
                // 0.9.
                b.Lane = -side * b.Width * (b.Width < 6.5f ? 0.15f : 0.25f);
                b.Road(25f, 55f).Windmill(side, reach).Road(25f, 55f);
                b.Lane = 0f;
                b.Road(10f, 60f);
                break;
            }
            case "tunnel":
                b.Tunnel(Pick(rng, 40f, 80f), 80f);
                break;
            case "gate":
                b.Road(20f, 70f).Gate(5.5f).Road(20f, 70f);
                break;
            case "bridge":
            {
                // Level 11 gets 7 - 1.5 = 5.5; level 30 would get 5.1 - 1.5 - 1 = 2.6 and is held
                // at 4.5.
                b.Width = MathF.Max(4.5f, baseWidth - 1.5f - d);
                var len = Pick(rng, 40f, 70f);
                // Half the length along +Z is the middle of the bridge only because sections start
                // out heading that way; it is worked out before the road moves the position on.
                b.Pillars(b.Position + new Vector3(0f, 0f, len / 2f));
                b.Road(len, 55f, "grid", new(0.85f, 0.7f, 0.5f));
                b.Width = baseWidth;
                break;
            }
            case "beam":
                b.Width = MathF.Max(4f, 5f - d);
                b.Road(Pick(rng, 30f, 60f), 45f, b.Palette.Obstacle, b.Palette.ObstacleColor);
                b.Pillars(b.Position);
                b.Width = baseWidth;
                b.Road(10f, 60f);
                break;
            case "steps":
                for (var i = 0; i < 3; i++)
                {
                    // Each step rises 10 * sin 7° = 1.2, so the three together lift the road by
                    // about 3.7.
                    b.Ramp(10f, 7f, 50f).Road(12f, 50f);
                }

                b.Road(10f, 60f);
                break;
            case "climb":
                b.Ramp(Pick(rng, 40f, 70f), Pick(rng, 5f, 8f), 70f).Road(20f, 70f);
                break;
            case "descend":
            {
                var floor = b.Respawns[^1].Y - 12f + 6f;
                var len = Pick(rng, 40f, 70f);
                var angle = Pick(rng, 5f, 8f);
                // The floor is 6 below the last respawn marker, half way to water that follows it.
                // From the marker's own height, 40 at 5° falls 3.5 and goes down; 70 at 8° would
                // fall 9.7, so the same ramp goes up instead.
                if (b.Position.Y - len * MathF.Sin(angle * MathF.PI / 180f) < floor)
                {
                    b.Ramp(len, angle, 70f);
                }
                else
                {
                    b.Ramp(len, -angle, 70f);
                }

                b.Road(20f, 70f);
                break;
            }
            case "moving":
            {
                var len = Pick(rng, 16f, 26f);
                b.Road(20f, 50f).MovingBridge(len, 2f + 1.5f * d, group >= 3 ? 4f : 0f, Pick(rng, 5f, 8f), 45f).Road(20f, 60f);
                break;
            }
        }
    }
}
