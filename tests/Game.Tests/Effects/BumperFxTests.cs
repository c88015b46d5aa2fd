/*
 * Replays a recorded run of a star level and checks what each bumped bumper shows: glow, bulge,
 * dust and the burst of the face that was hit. BotRecorder drives the level while the predicate
 * given to RunUntil does the measuring, once per frame. It turns each new bump event into a watch,
 * ages the watches side by side and moves those that are 30 frames old into the list of results.
 * The wait ends with the first finished bump of the replay, and the assertions then run over the
 * results.
 */
using Engine.Deformation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tasks;
using Game.Booster;
using Game.Bot;
using Game.Level;
using Game.Tests.EndToEnd;
using Game.Tests.Support;

namespace Game.Tests.Effects;

[Collection(EndToEndCollection.Name)]
public class BumperFxTests
{
    private sealed record Bumped(string bumper, BoosterReactEvent.SubType face, bool replay, float glow, float bulge, bool dust, bool top, bool side, float otherGlow);

    /// <summary>
    /// The event's sender may sit deeper in the bumper, so the search climbs the parents until a
    /// node carries BumperFx.
    /// </summary>
    private static Node Bumper(Node sender)
    {
        for (var n = sender; n is not null; n = n.parent)
            if (n.GetComponent<BumperFx>() is not null) return n;
        throw new InvalidOperationException(sender.name + " is on no bumper");
    }

    /// <summary>
    /// Takes the strongest channel, so the flash is measured whatever its colour. Emission can go
    /// above 1, which is what the test asks of a flash.
    /// </summary>
    private static float Glow(Node bumper)
    {
        var c = bumper.Find("Post")!.GetComponent<MeshRenderer>()!.materials[0].emissionColor;
        return MathF.Max(c.r, MathF.Max(c.g, c.b));
    }

    [Fact]
    public void Each_bump_of_the_first_star_level_flashes_bulges_and_bursts_the_bumped_bumper_only_in_play_and_in_its_replay()
    {
        using var host = GameHost.Boot().RunToMainMenu();
        var recorder = host.Resolve<BotRecorder>();
        Assert.True(recorder.Load(Path.Combine(LevelPlayer.DataFolder(host), "StarLevel01.testdata.json")));
        var bumps = host.Record<BoosterReactEvent>();
        var seen = new List<Bumped>();
        // The replay is started but not awaited, as the frames that carry it on are run below. The
        // time scale is left alone because the watches count their age in frames.
        host.Invoke(() => recorder.StartReplay(dontChangeTimeScale: true).Forget(host.Log));

        // every bump watched from its own frame on, side by side: two bumps may come close together
        var watches = new List<(BoosterReactEvent bump, int age, float glow, float bulge, bool dust, bool top, bool side, float otherGlow)>();
        int heard = 0;
        host.RunUntil(() =>
        {
            // heard lives outside the predicate, so each event is looked at once however many
            // frames pass.
            for (; heard < bumps.Count; heard++)
                if (bumps[heard].type == BoosterReactEvent.Type.Bump) watches.Add((bumps[heard], 0, 0f, 0f, false, false, false, 0f));
            // Runs backwards because RemoveAt shifts the later entries down, and those have
            // already been handled.
            for (int i = watches.Count - 1; i >= 0; i--)
            {
                var w = watches[i];
                var bumper = Bumper(w.bump.sender.node);
                var other = bumper.parent!.Find(bumper.name == "BumperLeft" ? "BumperRight" : "BumperLeft")!;
                w.age++;
                // the flash peaks after a tenth of its 0.4 s; the bursts are thrown at once
                if (w.age == 3)
                {
                    // Age 3 is 0.05 s at 60 frames a second, just after the peak at 0.04 s.
                    w.glow = Glow(bumper);
                    w.otherGlow = Glow(other);
                    w.dust = bumper.Find("Dust")!.GetComponent<ParticleSystem>()!.particleCount > 0;
                    w.top = bumper.Find("TopBurst")!.GetComponent<ParticleSystem>()!.particleCount > 0;
                    w.side = bumper.Find("SideBurst")!.GetComponent<ParticleSystem>()!.particleCount > 0;
                }
                w.bulge = MathF.Max(w.bulge, bumper.Find("Post")!.GetComponent<BubbleModifier>()!.radius);
                if (w.age < 30)
                {
                    // The tuple is a value type and w a copy, so without this line the age and the
                    // measurements would be lost each frame.
                    watches[i] = w;
                    continue;
                }
                seen.Add(new Bumped(bumper.name, w.bump.subType, w.bump.isReplay, w.glow, w.bulge, w.dust, w.top, w.side, w.otherGlow));
                watches.RemoveAt(i);
            }
            return seen.Exists(b => b.replay);
        }, 60 * 40, "a replayed bump");

        Assert.Contains(seen, b => !b.replay);
        foreach (var b in seen)
        {
            Assert.True(b.glow > 1f, b + ": no flash");
            Assert.InRange(b.bulge, 0.2f, 0.26f);
            Assert.True(b.dust, b + ": no dust");
            Assert.Equal(b.face == BoosterReactEvent.SubType.Top, b.top);
            Assert.Equal(b.face == BoosterReactEvent.SubType.Side, b.side);
            // Exactly zero: the neighbouring bumper must not light up at all.
            Assert.Equal(0f, b.otherGlow);
        }
    }
}
