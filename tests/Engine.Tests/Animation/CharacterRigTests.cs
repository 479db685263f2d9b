/*
 * Validates the content folder's rigs, effects, pictures and enemy table against what the engine
 * loads and plays. Theory data comes from folder listings or from the name lists in the class, and
 * Read turns a rig name into SkeletonData, failing with the parser's error. Poses are measured
 * through Extent, which plays a clip to a given time and bounds the drawn quads. Many checks stop
 * just short of a clip's end, because a looping clip at its full length shows its start again.
 */
using System.Numerics;
using Rampart.Engine.Animation;
using Rampart.Engine.Content;
using Rampart.Engine.Core;
using Rampart.Engine.Input;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Animation;

/// <summary>
/// The game's character rigs under content/Rigs: each parses, carries the animations the battle and
/// the bestiary play, strikes on its blows, stands on its feet and draws only pictures that load.
/// </summary>
public class CharacterRigTests
{
    // Every enemy kind the game spawns has a rig folder of its own name.
    public static readonly string[] EnemyKinds =
    [
        "Blob", "Mucci", "Timoon", "Biblob", "Cramoss", "Craboss", "Giblob", "Weebam", "Grokk", "Weeboum",
        "Grokko", "Flywer", "Toltree", "Toltrom", "Doroot", "MountainBlob", "Sunnit", "Cragma", "MountainBiblob",
        "MountainGiblob", "Holo", "Spig", "Spigoss", "Grakk", "Grakka", "Fost", "Fiwer", "Golmag", "Golmagass",
        "Toltire", "Toltirom", "Shad",
    ];

    /// <summary>
    /// Decides the size range, which rigs must have an aura, and the IsBoss flag expected in
    /// Enemies.json.
    /// </summary>
    static readonly string[] Bosses = ["Craboss", "Spigoss", "Golmagass"];

    /// <summary>
    /// These may sink further in Dead and need not end up lower than they stood; IsAerial in
    /// Enemies.json must agree with this list.
    /// </summary>
    static readonly string[] Aerial = ["Timoon", "Weebam", "Weeboum", "Flywer", "Holo", "Fiwer", "Shad"];

    /// <summary>
    /// Throws when no content folder is found, so a wrong working directory shows as a failure.
    /// </summary>
    static ContentRoot Root => ContentRoot.Find() ?? throw new InvalidOperationException("no content folder above the tests");

    /// <summary>
    /// Lists the folders on disk, so a new rig is tested without editing this class. Ordinal order
    /// keeps the case order the same on different machines.
    /// </summary>
    public static TheoryData<string> AllRigs()
    {
        var data = new TheoryData<string>();
        foreach (var dir in Directory.GetDirectories(Path.Combine(Root.FullPath, "Rigs")).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(dir));
        return data;
    }

    public static TheoryData<string> Enemies() => new(EnemyKinds);

    /// <summary>
    /// The rig file must bear the name of its folder. A missing or unreadable file fails the
    /// calling test with the rig's name.
    /// </summary>
    static SkeletonData Read(string name)
    {
        var file = Path.Combine(Root.FullPath, "Rigs", name, name + ".json");
        Assert.True(File.Exists(file), $"{name}: no rig file {file}");
        Assert.True(SkeletonJson.TryRead(File.ReadAllText(file), file, out var data, out var error), $"{name}: {error}");
        return data;
    }

    /// <summary>The lowest and highest y of everything drawn at this point of an animation.</summary>
    static (float min, float max, float left, float right) Extent(SkeletonData data, string animation, float time)
    {
        // A new skeleton per call, so that removing the shadow or moving the clock affects no
        // other measurement.
        var skeleton = new AnimatedSkeleton(data);
        skeleton.AnimationState.SetAnimation(0, animation, true);
        skeleton.Update(time);
        // The ground shadow under a character is not part of its body.
        foreach (var slot in skeleton.Skeleton.Slots)
            if (slot.Data.Name == "shadow") slot.Attachment = null;
        var buffer = new QuadBuffer(64);
        skeleton.FillQuads(buffer);
        // Starting from inverted extremes lets the first corner set all four values. If nothing is
        // drawn, lo stays above hi.
        float lo = float.MaxValue, hi = float.MinValue, l = float.MaxValue, r = float.MinValue;
        foreach (var q in buffer.AsSpan())
            foreach (var p in new[] { q.BottomLeft, q.BottomRight, q.TopRight, q.TopLeft })
            {
                // All four corners count, since a turned or mirrored part may have any of them
                // lowest.
                lo = Math.Min(lo, p.Y); hi = Math.Max(hi, p.Y); l = Math.Min(l, p.X); r = Math.Max(r, p.X);
            }
        return (lo, hi, l, r);
    }

    [Theory]
    [MemberData(nameof(AllRigs))]
    public void Every_rig_has_the_four_shared_animations_and_its_pictures_load(string name)
    {
        var data = Read(name);
        foreach (var animation in new[] { "Idle", "Walk", "Attack", "Dead" })
        {
            var found = data.FindAnimation(animation);
            Assert.True(found != null, $"{name}: no {animation}");
            Assert.True(found!.Duration > 0.1f, $"{name}: {animation} lasts {found.Duration} s");
        }

        var library = new ContentLibrary(Root);
        foreach (var (path, width, height) in Regions(name))
        {
            // LoadSprite does not throw for a picture it cannot load but marks the sprite with
            // isStandIn, so the flag has to be checked.
            var sprite = library.LoadSprite(path);
            Assert.False(sprite.isStandIn, $"{name}: {path} does not load");
            // A part drawn at another shape than its picture would be stretched.
            var pictureRatio = sprite.size.X / sprite.size.Y;
            var regionRatio = width / height;
            // Compares shape, not size. A picture twice as wide as high passes at 1.0 x 0.5, but
            // at 1.0 x 0.48 the ratio is 2.08, about 4 % off, and fails.
            Assert.True(Math.Abs(pictureRatio / regionRatio - 1) < 0.02f,
                $"{name}: {path} is {pictureRatio:0.00} wide per unit high but drawn at {regionRatio:0.00}");
        }
    }

    /// <summary>Every region of every skin of a rig: picture path, width and height.</summary>
    static IEnumerable<(string path, float width, float height)> Regions(string name)
    {
        // Reads the raw JSON rather than a posed skeleton, so pictures that no tested pose shows
        // are covered too. Comments and trailing commas are allowed here because JsonDocument
        // rejects them by default.
        var text = File.ReadAllText(Path.Combine(Root.FullPath, "Rigs", name, name + ".json"));
        using var doc = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions
        { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Filled completely before returning, while the document is still open.
        var list = new List<(string, float, float)>();
        foreach (var skin in doc.RootElement.GetProperty("skins").EnumerateObject())
            foreach (var slot in skin.Value.EnumerateObject())
                foreach (var attachment in slot.Value.EnumerateObject())
                {
                    var r = attachment.Value;
                    // An attachment without a path uses its own name as the picture path, and a
                    // missing width or height counts as 1.
                    var path = r.TryGetProperty("path", out var p) ? p.GetString()! : attachment.Name;
                    var w = r.TryGetProperty("width", out var wv) ? wv.GetSingle() : 1f;
                    var h = r.TryGetProperty("height", out var hv) ? hv.GetSingle() : 1f;
                    list.Add((path, w, h));
                }
        // An empty list would let the caller's loop pass without checking a picture.
        Assert.NotEmpty(list);
        return list;
    }

    [Theory]
    [MemberData(nameof(Enemies))]
    public void Every_enemy_strikes_within_its_attack_and_has_a_launch_point(string name)
    {
        var data = Read(name);
        var attack = data.FindAnimation("Attack")!;
        var blows = attack.Events.Where(e => e.Name == "OnDamaging").ToList();
        Assert.True(blows.Count > 0, $"{name}: Attack carries no OnDamaging");
        // A blow at the very end would land on the first frame of the next loop instead.
        Assert.All(blows, e => Assert.InRange(e.Time, 0.05f, attack.Duration - 0.05f));
        Assert.NotNull(data.FindBone("Muzzle"));

        // Played as the battle plays it, the blow comes once per loop.
        var skeleton = new AnimatedSkeleton(data);
        var count = 0;
        skeleton.AnimationState.Event += (_, e) => { if (e.Name == "OnDamaging") count++; };
        skeleton.AnimationState.SetAnimation(0, "Attack", true);
        // Plays three loops in 60 Hz frames. The 1e-3 margin stops rounding in t from adding a
        // frame, and a partial frame too many could not reach a fourth loop's blow, which lies at
        // least 0.05 s in.
        for (var t = 0f; t < attack.Duration * 3 - 1e-3f; t += 1 / 60f) skeleton.Update(1 / 60f);
        Assert.Equal(blows.Count * 3, count);
    }

    [Theory]
    [MemberData(nameof(AllRigs))]
    public void Characters_stand_on_their_feet_at_their_size(string name)
    {
        var data = Read(name);
        foreach (var animation in new[] { "Idle", "Walk", "Attack" })
        {
            // Measured at time 0, the first pose of the clip. For a height of 2 the lowest point
            // must lie between -0.24 and 0.24.
            var (lo, hi, _, _) = Extent(data, animation, 0);
            var height = hi - lo;
            // Feet (or the bottom of a flyer) on the origin: neither floating nor sunk.
            Assert.True(Math.Abs(lo) <= 0.12f * height, $"{name} {animation}: lowest point at {lo:0.00} for a height of {height:0.00}");
        }
        var (l0, h0, _, _) = Extent(data, "Idle", 0);
        var size = h0 - l0;
        // Heights are in world units: bosses are largest, the hero Sylphe has a narrow range of
        // her own, and the remaining rigs share a wide one.
        if (Bosses.Contains(name)) Assert.InRange(size, 2.5f, 4f);
        else if (name == "Sylphe") Assert.InRange(size, 1.4f, 1.8f);
        else Assert.InRange(size, 0.9f, 2.3f);
    }

    [Theory]
    [MemberData(nameof(AllRigs))]
    public void Dead_ends_lying_where_the_character_stood(string name)
    {
        // The battle fades the body and removes it when Dead completes: until then it lies on the
        // ground where it fell, neither sunk into it nor thrown off its place.
        var data = Read(name);
        var (l0, h0, _, _) = Extent(data, "Idle", 0);
        var standing = h0 - l0;
        var dead = data.FindAnimation("Dead")!;
        // Extent plays clips looped, so at the full duration it would measure the first pose of
        // Dead, still standing. Stopping 0.01 s earlier gives the final pose.
        var (lo, hi, l, r) = Extent(data, "Dead", dead.Duration - 0.01f);
        // A flyer drops a little as it dies; the others lie on their ground.
        var drop = Aerial.Contains(name) ? 0.5f : 0.2f;
        // For a character standing 2 high, the limit is 0.4 below the origin, or 1 for a flyer.
        Assert.True(lo >= -drop * standing, $"{name}: sinks to {lo:0.00} for a height of {standing:0.00}");
        if (!Aerial.Contains(name)) Assert.True(hi - lo < standing, $"{name}: still stands {hi - lo:0.00} high at the end of Dead");
        // The middle of the body may lie at most one standing height to either side of the origin.
        Assert.InRange((l + r) / 2, -standing, standing);
    }

    [Theory]
    [MemberData(nameof(Enemies))]
    public void Every_enemy_reels_from_a_blow_on_a_bone_of_its_own_and_winces(string name)
    {
        var data = Read(name);
        var hit = data.FindAnimation("Hit");
        Assert.True(hit != null, $"{name}: no Hit clip");
        Assert.InRange(hit!.Duration, 0.15f, 0.45f);
        // With no events in the clip, a reeling enemy cannot deal a blow through it.
        Assert.Empty(hit.Events);

        // Played over the walk on a higher track, it moves the body while it lasts and leaves no jump at its end.
        static AnimatedSkeleton Walking(SkeletonData data, bool hit)
        {
            // Both skeletons walk in step, so any difference between them comes from the Hit clip
            // on track 1.
            var s = new AnimatedSkeleton(data);
            s.AnimationState.SetAnimation(0, "Walk", true);
            if (hit) s.AnimationState.SetAnimation(1, "Hit", false);
            return s;
        }
        var plain = Walking(data, false);
        var struck = Walking(data, true);
        // Rigs without a face slot must change the picture in their head slot instead.
        var face = data.FindSlot("face") != null ? "face" : "head";
        // 0.06 s falls inside even the shortest Hit allowed above, 0.15 s.
        plain.Update(0.06f); struck.Update(0.06f);
        // Takes the last match in bone order, and throws if a rig has none of these bones.
        var top = data.Bones.Last(b => b.Name is "head" or "face" or "crest" or "hat" or "crown").Name;
        Assert.True(Vector2.Distance(plain.Skeleton.FindBone(top)!.WorldPosition, struck.Skeleton.FindBone(top)!.WorldPosition) > 0.02f, $"{name}: the blow does not move it");
        Assert.NotEqual(plain.Skeleton.FindSlot(face)!.Attachment!.Name, struck.Skeleton.FindSlot(face)!.Attachment!.Name);
        // Now 0.06 s beyond the clip's end. Nothing clears track 1, so the finished clip itself
        // must let the walk show through: bones within 1e-3 and the same face picture again.
        plain.Update(hit.Duration); struck.Update(hit.Duration);
        foreach (var bone in plain.Skeleton.Bones)
            Assert.True(Vector2.Distance(bone.WorldPosition, struck.Skeleton.FindBone(bone.Data.Name)!.WorldPosition) < 1e-3f, $"{name}: {bone.Data.Name} is off after the Hit clip");
        Assert.Equal(plain.Skeleton.FindSlot(face)!.Attachment!.Name, struck.Skeleton.FindSlot(face)!.Attachment!.Name);
    }

    [Theory]
    [MemberData(nameof(BossKinds))]
    public void Bosses_glow_behind_their_body_until_they_fall(string name)
    {
        // Slots are listed from back to front, so only the shadow may come before the aura; an
        // aura in first place passes as well.
        var data = Read(name);
        var aura = data.FindSlot("aura");
        Assert.NotNull(aura);
        // Drawn behind everything but the ground shadow.
        Assert.True(data.Slots.TakeWhile(s => s.Name != "aura").All(s => s.Name == "shadow"), $"{name}: the aura is not at the back");
        var dead = new AnimatedSkeleton(data);
        dead.AnimationState.SetAnimation(0, "Dead", true);
        // Just before the loop would restart, when Dead must already have removed the aura
        // picture.
        dead.Update(data.FindAnimation("Dead")!.Duration - 0.01f);
        Assert.Null(dead.Skeleton.FindSlot("aura")!.Attachment);
    }

    public static TheoryData<string> BossKinds() => new(Bosses);

    [Fact]
    public void The_hero_draws_and_releases_along_its_forearm_toward_the_enemies()
    {
        var data = Read("Sylphe");
        foreach (var bone in new[] { "ShoulderL", "ForearmR", "Arrow", "Torso" }) Assert.NotNull(data.FindBone(bone));
        foreach (var animation in new[] { "Idle", "Walk", "Attack", "FireProjectile", "Dead" }) Assert.NotNull(data.FindAnimation(animation));
        Assert.True(data.FindBone("Arrow")!.Parent?.Name == "ForearmR", "the arrow rides on the drawing forearm");

        // The arrow leaves when a cycle of Attack completes: at that moment the drawn arrow is shown,
        // the forearm points forward (+x), and the arrow sits ahead of the torso at chest height.
        // FireProjectile is the release alone: it starts from that same full draw.
        foreach (var (animation, atEnd) in new[] { ("Attack", true), ("FireProjectile", false) })
        {
            var clip = data.FindAnimation(animation)!;
            var skeleton = new AnimatedSkeleton(data);
            skeleton.AnimationState.SetAnimation(0, animation, true);
            // Attack is sampled 0.001 s before its end and FireProjectile 0.001 s after its start,
            // and both must show the same full draw.
            skeleton.Update(atEnd ? clip.Duration - 0.001f : 0.001f);
            var forearm = skeleton.Skeleton.FindBone("ForearmR")!;
            // The first matrix row is where the bone's own x axis points in the world, so its
            // angle is the direction of the forearm.
            var axis = Vector2.Normalize(new Vector2(forearm.WorldMatrix.M11, forearm.WorldMatrix.M12));
            var angle = MathF.Atan2(axis.Y, axis.X) * 180 / MathF.PI;
            Assert.InRange(angle, -10f, 10f);
            var arrow = skeleton.Skeleton.FindBone("Arrow")!.WorldPosition;
            var torso = skeleton.Skeleton.FindBone("Torso")!.WorldPosition;
            Assert.InRange(arrow.Y, torso.Y + 0.2f, torso.Y + 0.7f);
            Assert.True(skeleton.Skeleton.FindSlot("arrow")!.Attachment != null, $"{animation}: no arrow on the string at the release");
        }

        // Released, the arrow is gone from the string and the string hand has flown back past the nock.
        var released = new AnimatedSkeleton(data);
        released.AnimationState.SetAnimation(0, "FireProjectile", false);
        // The first tiny step records the full draw; the next brings the clip to 0.08 s, when the
        // arrow must be hidden and its bone at least 0.03 further back in x.
        released.Update(0.001f);
        var nock = released.Skeleton.FindBone("Arrow")!.WorldPosition;
        released.Update(0.079f);
        Assert.Null(released.Skeleton.FindSlot("arrow")!.Attachment);
        Assert.True(released.Skeleton.FindBone("Arrow")!.WorldPosition.X < nock.X - 0.03f, "the string hand does not follow through after the release");

        // Aim turns the bones the battle adds to: the arrow direction follows the forearm.
        var aimed = new AnimatedSkeleton(data);
        aimed.AnimationState.SetAnimation(0, "Attack", true);
        // The hook runs once here, as there is one Update. The unaimed forearm was shown above to
        // lie within 10 degrees of level, so adding 30 must give 20 to 40.
        aimed.UpdateLocal += s => s.Skeleton.FindBone("ForearmR")!.Rotation += 30;
        aimed.Update(data.FindAnimation("Attack")!.Duration - 0.001f);
        var m = aimed.Skeleton.FindBone("ForearmR")!.WorldMatrix;
        Assert.InRange(MathF.Atan2(m.M12, m.M11) * 180 / MathF.PI, 20f, 40f);
    }

    /// <summary>
    /// Collects the frame sequences under Effects as paths relative to the content root, with
    /// forward slashes so case names match across platforms. Files ending in .meta.json or
    /// .particles.json have another layout and are left out; the particle files have their own
    /// test.
    /// </summary>
    public static TheoryData<string> FrameSequences()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Root.FullPath, "Effects"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (!file.EndsWith(".meta.json", StringComparison.Ordinal) && !file.EndsWith(".particles.json", StringComparison.Ordinal))
                data.Add(Path.GetRelativePath(Root.FullPath, file).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(FrameSequences))]
    public void Every_effect_sequence_lists_frames_that_load(string file)
    {
        var library = new ContentLibrary(Root);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Root.FullPath, file)));
        var frames = doc.RootElement.GetProperty("frames").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.NotEmpty(frames);
        // A rate above zero also keeps the division below meaningful. Eight frames at 16 a second
        // take 0.5 s, so the lifetime must be at least 0.5.
        Assert.True(doc.RootElement.GetProperty("framesPerSecond").GetSingle() > 0);
        // The sequence is over before the effect object removes itself, so its last frame is not held.
        Assert.True(frames.Count / doc.RootElement.GetProperty("framesPerSecond").GetSingle() <= doc.RootElement.GetProperty("lifetime").GetSingle() + 1e-3f, file);
        foreach (var frame in frames) Assert.False(library.LoadSprite(frame).isStandIn, $"{file}: {frame}");
    }

    [Theory]
    [InlineData("Projectiles/Arrow")]
    [InlineData("Projectiles/Fireball")]
    [InlineData("Projectiles/Spore")]
    [InlineData("Projectiles/Seed")]
    [InlineData("Projectiles/MoonShard")]
    [InlineData("Projectiles/LightOrb")]
    [InlineData("Projectiles/SunOrb")]
    [InlineData("Effects/CriticalStrike/CriticalStrike")]
    [InlineData("Effects/CastleHit/CastleHit1")]
    [InlineData("Effects/CastleHit/CastleHit2")]
    [InlineData("Effects/CastleHit/CastleHit3")]
    [InlineData("Effects/SpellGlow/SpellGlow")]
    [InlineData("Effects/SpellGlow/Spark")]
    [InlineData("Rigs/Sylphe/SylpheStill")]
    public void Single_pictures_load(string path) => Assert.False(new ContentLibrary(Root).LoadSprite(path).isStandIn, path);

    [Fact]
    public void The_hub_picture_of_the_hero_stands_as_tall_as_the_rig_on_its_feet()
    {
        var still = new ContentLibrary(Root).LoadSprite("Rigs/Sylphe/SylpheStill");
        // The still may be 0.9 to 1.15 times the Idle height: for a rig 1.6 high, 1.44 to 1.84. A
        // pivot at the bottom edge makes it stand on the point where it is placed, as the rig
        // does.
        var (lo, hi, _, _) = Extent(Read("Sylphe"), "Idle", 0);
        Assert.InRange(still.size.Y, (hi - lo) * 0.9f, (hi - lo) * 1.15f);
        Assert.InRange(still.pivot.Y, 0f, 0.03f);
    }

    [Fact]
    public void Particle_settings_name_a_picture_that_loads()
    {
        var library = new ContentLibrary(Root);
        var files = Directory.GetFiles(Path.Combine(Root.FullPath, "Effects"), "*.particles.json", SearchOption.AllDirectories);
        // Without this, a moved or emptied folder would pass with nothing checked.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            var path = doc.RootElement.GetProperty("Path").GetString()!;
            Assert.False(library.LoadSprite(path).isStandIn, $"{file}: {path}");
            Assert.True(doc.RootElement.GetProperty("Capacity").GetInt32() > 0, file);
        }
    }

    /// <summary>
    /// Ties Enemies.json to the rigs it describes. Changing a rig's attack pose, first blow time or
    /// Idle outline may require new LaunchPoint or Collider numbers there.
    /// </summary>
    [Fact]
    public void Enemy_templates_match_their_rigs()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Root.FullPath, "Characters", "Enemies.json")));
        var entries = doc.RootElement.EnumerateArray().ToList();
        // One entry per kind, in the order of the kinds' values.
        Assert.Equal(EnemyKinds, entries.Select(e => e.GetProperty("EEnemy").GetString()));
        var library = new ContentLibrary(Root);
        foreach (var e in entries)
        {
            var name = e.GetProperty("EEnemy").GetString()!;
            Assert.Equal($"Rigs/{name}/{name}.json", e.GetProperty("Rig").GetString());
            var data = Read(name);

            // The launch point is where the launch bone is at the first blow.
            var attack = data.FindAnimation("Attack")!;
            var skeleton = new AnimatedSkeleton(data);
            skeleton.AnimationState.SetAnimation(0, "Attack", true);
            // Plays up to the earliest blow. Another test keeps blows at least 0.05 s from the
            // clip's end, so the loop does not wrap here.
            skeleton.Update(attack.Events.Where(x => x.Name == "OnDamaging").Min(x => x.Time));
            var bone = skeleton.Skeleton.FindBone(e.GetProperty("ProjectilePositionBone").GetString()!)!;
            var launch = e.GetProperty("LaunchPoint");
            Assert.True(Vector2.Distance(bone.WorldPosition, new Vector2(launch.GetProperty("X").GetSingle(), launch.GetProperty("Y").GetSingle())) < 0.03f,
                $"{name}: launch point {launch} but the bone is at {bone.WorldPosition}");

            // The collider sits on the feet, inside the drawn body, and covers most of its height.
            var c = e.GetProperty("Collider");
            float w = c.GetProperty("Width").GetSingle(), h = c.GetProperty("Height").GetSingle();
            // The offset is the collider's centre: with height 1.6 and OffsetY 0.8 it spans 0 to
            // 1.6.
            float ox = c.GetProperty("OffsetX").GetSingle(), oy = c.GetProperty("OffsetY").GetSingle();
            var (lo, hi, l, r) = Extent(data, "Idle", 0);
            Assert.True(ox - w / 2 >= l - 0.01f && ox + w / 2 <= r + 0.01f && oy + h / 2 <= hi + 0.01f, $"{name}: collider outside the body");
            // The bottom edge may lie 0.05 below the origin or up to 15 % of the body height above
            // it; for a body 2 high, up to 0.3.
            Assert.InRange(oy - h / 2, -0.05f, 0.15f * (hi - lo));
            Assert.True(h >= 0.6f * (hi - lo), $"{name}: collider {h:0.00} high for a body of {hi - lo:0.00}");

            var ranged = e.GetProperty("IsRanged").GetBoolean();
            var projectile = e.GetProperty("Projectile");
            // Projectile must be present for melee enemies too, since GetProperty throws on a
            // missing name, but only ranged ones may hold a string.
            Assert.Equal(ranged, projectile.ValueKind == System.Text.Json.JsonValueKind.String);
            if (ranged) Assert.False(library.LoadSprite(projectile.GetString()!).isStandIn, $"{name}: {projectile}");
            Assert.Equal(Bosses.Contains(name), e.GetProperty("IsBoss").GetBoolean());
            Assert.Equal(Aerial.Contains(name), e.GetProperty("IsAerial").GetBoolean());
            Assert.Contains(e.GetProperty("DeathSFX").GetString(), new[] { "DeathCute", "DeathDeep", "DeathRoar" });
        }
        // The fireball is the one projectile the castle answers with its own sound.
        Assert.Equal("Projectiles/Fireball", entries.Single(x => x.GetProperty("EEnemy").GetString() == "Flywer").GetProperty("Projectile").GetString());
    }
}
