/*
 * Checks how SkeletonJson turns rig text into SkeletonData, and what callers get when the text is
 * bad. TryRead hands back a reason, while Read and ReadFile log one line; in each case the caller
 * still receives an empty skeleton rather than null or an exception. The remaining tests read
 * valid inline rigs to pin down the default values and the lookup of attachments through skins.
 */
using Rampart.Engine.Animation;
using Rampart.Engine.Core;
using Rampart.Engine.Logging;
using Rampart.Engine.Rendering;

namespace Rampart.Engine.Tests.Animation;

public class RigFormatTests
{
    /// <summary>
    /// The least a bone may hold: a name and nothing else, so every other value read from it is a
    /// default.
    /// </summary>
    private const string Bone = """{ "name": "b" }""";

    /// <summary>
    /// Each row breaks one rule and names a piece of the message it must give. The rules include
    /// order as well as shape: a parent is listed before its child, and keys run forward in time
    /// from 0 or later. References to bones, slots, attachments and events must resolve. The value
    /// 1e39 is valid JSON and fits a double but is beyond the range of a float, so it is refused
    /// instead of becoming infinity.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "the document must be an object")]
    [InlineData("""{ "slots": [] }""", "no \"bones\"")]
    [InlineData("""{ "bones": [] }""", "empty")]
    [InlineData("""{ "bones": [ { "name": "child", "parent": "root" }, { "name": "root" } ] }""", "must be a bone listed before it")]
    [InlineData("""{ "bones": [ { "name": "b" }, { "name": "b" } ] }""", "used twice")]
    [InlineData("""{ "bones": [ { "name": "b", "x": "1" } ] }""", "bones[0].x must be a number")]
    [InlineData("""{ "bones": [ { "x": 1 } ] }""", "needs a \"name\"")]
    [InlineData("""{ "bones": [ { "name": "b", "y": 1e39 } ] }""", "bones[0].y is out of range")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "slots": [ { "name": "s", "bone": "nope" } ] }""", "there is no bone \"nope\"")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "slots": [ { "name": "s", "bone": "b", "attachment": "pic" } ] }""", "no skin has the attachment \"pic\"")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "slots": [ { "name": "s", "bone": "b", "color": "pinkish" } ] }""", "is not a colour")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "skins": { "default": { "s": { "pic": {} } } } }""", "there is no slot \"s\"")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "animations": { "A": { "bones": { "b": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""", "time order")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "animations": { "A": { "bones": { "b": { "rotate": [ { "time": -1 } ] } } } } }""", "cannot be negative")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "animations": { "A": { "bones": { "b": { "rotate": [] } } } } }""", "at least one key")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "animations": { "A": { "bones": { "b": { "rotate": [ { "curve": "wobbly" } ] } } } } }""", "is not a curve")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "animations": { "A": { "bones": { "b": { "rotate": [ { "curve": [1.5, 0, 0.5, 1] } ] } } } } }""", "between 0 and 1")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "animations": { "A": { "bones": { "b": { "spin": [ { "time": 0 } ] } } } } }""", "unknown bone timeline")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "animations": { "A": { "bones": { "ghost": { "rotate": [ { "time": 0 } ] } } } } }""", "there is no bone \"ghost\"")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "animations": { "A": { "events": [ { "name": "OnDamaging", "time": 0.5 } ] } } }""", "not declared")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "animations": { "A": { "duration": 0.2, "bones": { "b": { "rotate": [ { "time": 1 } ] } } } } }""", "shorter than its last key")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "animations": { "A": {}, "A": {} } }""", "used twice")]
    [InlineData("""{ "bones": [ { "name": "b" } ], "events": { "E": { "int": 1.5 } } }""", "must be a whole number")]
    public void A_malformed_rig_gives_a_clear_reason_and_a_usable_empty_skeleton(string json, string reason)
    {
        Assert.False(SkeletonJson.TryRead(json, "bad.json", out var data, out var error));
        Assert.Contains(reason, error);
        // The out value is filled in even when reading fails, and it keeps the given name so that
        // the rig can still be identified.
        Assert.True(data.IsEmpty);
        Assert.Equal("bad.json", data.Name);

        // Game code may go on using the result: asking for an animation returns null, updating
        // does not throw, and no quads are written.
        var animated = new AnimatedSkeleton(data);
        Assert.Null(animated.AnimationState.SetAnimation(0, "Walk", loop: true));
        animated.Update(0.1f);
        Assert.Equal(0, animated.FillQuads(new QuadBuffer()));
    }

    [Fact]
    public void Reading_a_malformed_rig_writes_one_error_line_naming_it()
    {
        using var log = new LogCapture("broken-rig-7.json");
        // The name is present but is a number, so this is a failure of type and not of a missing
        // field.
        var data = SkeletonJson.Read("""{ "bones": [ { "name": 3 } ] }""", "broken-rig-7.json");
        Assert.True(data.IsEmpty);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Couldn't read the rig broken-rig-7.json", line.Message);
    }

    [Fact]
    public void A_missing_rig_file_is_logged_and_gives_an_empty_skeleton()
    {
        // The Guid makes the path unique, so no file left by another run can be found there. The
        // path also serves as the text given to the log capture.
        var path = Path.Combine(Path.GetTempPath(), "rampart-no-such-rig-" + Guid.NewGuid() + ".json");
        using var log = new LogCapture(path);
        var data = SkeletonJson.ReadFile(path);
        Assert.True(data.IsEmpty);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Defaults_fill_what_a_rig_leaves_out_and_comments_are_allowed()
    {
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value. The text also leaves a trailing comma after the bone, so both it and the comment
        // line must be accepted by the reader.
        var data = TestRigs.Inline($$"""
            {
              // a minimal rig
              "bones": [ {{Bone}}, ],
              "slots": [ { "name": "s", "bone": "b", "attachment": "pic" } ],
              "skins": { "default": { "s": { "pic": {} } } },
              "events": { "E": { "float": 2.5 } },
              "animations": { "A": { "events": [ { "name": "E", "time": 0.5 } ] } }
            }
            """);
        var b = data.Bones[0];
        // Scales default to 1 and the rest to 0; a scale of 0 would collapse the bone.
        Assert.Equal((0f, 0f, 0f, 1f, 1f), (b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY));
        Assert.Equal(Color.white, data.Slots[0].Color);
        var pic = data.DefaultSkin!.GetAttachment(0, "pic")!;
        // An empty attachment takes its own name as its path, a size of 1 by 1 and a pivot at its
        // centre.
        Assert.Equal(("pic", 1f, 1f, 0.5f, 0.5f), (pic.Path, pic.Width, pic.Height, pic.PivotX, pic.PivotY));
        var a = data.FindAnimation("A")!;
        // No duration is given, so it comes from the last thing in the animation, the event at 0.5
        // s. That event gives no number of its own and takes the 2.5 from its declaration under
        // "events".
        Assert.Equal(0.5f, a.Duration);
        Assert.Equal(2.5f, a.Events[0].Float);
    }

    [Fact]
    public void A_second_skin_replaces_attachments_and_falls_back_to_the_default_one()
    {
        // Both skins use the same slot and attachment names and differ only in the path, so the
        // path shows which skin supplied a picture. The red skin has nothing for the hand.
        var data = TestRigs.Inline("""
            {
              "bones": [ { "name": "b" } ],
              "slots": [ { "name": "head", "bone": "b", "attachment": "head" }, { "name": "hand", "bone": "b", "attachment": "hand" } ],
              "skins": {
                "default": { "head": { "head": { "path": "plain/head" } }, "hand": { "hand": { "path": "plain/hand" } } },
                "red": { "head": { "head": { "path": "red/head" } } }
              }
            }
            """);
        var skeleton = new Skeleton(data);
        Assert.True(skeleton.SetSkin("red"));
        var buffer = new QuadBuffer();
        skeleton.FillQuads(buffer);
        // The hand still comes from the default skin, and the quads follow the order of the slots.
        Assert.Equal(["red/head", "plain/hand"], buffer.AsSpan().ToArray().Select(q => q.Path));
    }
}
