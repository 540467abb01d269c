/*
 * Loads JSON records from a temporary content folder through the asset system and checks both the
 * objects and the errors that come out. A test writes its files first, then opens a host over the
 * folder, and then loads by name, which is the file's path below the folder without its extension.
 * Successful loads are compared by identity as well as by value, because references between
 * records must lead to the same cached instance. Failures must arrive as an AssetException that
 * tells the file, the place in it and the problem.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;
using Vask.Engine.Tests.Support;
using Vask.Testing.Content;

namespace Vask.Engine.Tests.Content;

public sealed class AssetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// files, and Dispose runs after each one.
    /// </summary>
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_record_loads_once_with_its_name_defaults_nested_records_and_references()
    {
        // The two records refer to each other, so loading one has to cope with a cycle. They also
        // cover both spellings of an enum, the number 20 and the name "First".
        _content
            .With("Cfg/Base", """
                {
                  // comments and trailing commas are fine
                  "$type": "Settings",
                  "Level": 7,
                  "Offset": [1, 2, 3],
                  "Tint": "#ff8000",
                  "Kind": 20,
                  "Next": { "$asset": "Cfg/Other" },
                  "Shapes": [ { "$type": "Circle", "Radius": 2 }, { "$type": "Square", "Size": 3 }, ],
                }
                """)
            .With("Cfg/Other", """{ "$type": "Settings", "Title": "other", "Next": { "$asset": "Cfg/Base" }, "Kind": "First" }""");
        // Needed although it is not used by name below: it puts the folder behind the static
        // Assets class.
        using var host = _content.Host();

        var a = Assets.Load<Settings>("Cfg/Base");

        Assert.Same(a, Assets.Load<Settings>("Cfg/Base"));
        Assert.Equal("Cfg/Base", a.Name);
        Assert.Equal(7, a.Level);
        // Speed and Title are not in the file, so they keep the defaults of the type.
        Assert.Equal(2.5f, a.Speed);
        Assert.Equal("untitled", a.Title);
        Assert.Equal(new Vector3(1, 2, 3), a.Offset);
        Assert.Equal(Color.FromBytes(255, 128, 0), a.Tint);
        Assert.Equal(TestKind.Second, a.Kind);
        Assert.Same(Assets.Load<Settings>("Cfg/Other"), a.Next);
        // Following the cycle leads back to the very same object, not to a second copy of
        // Cfg/Base.
        Assert.Same(a, a.Next!.Next);
        Assert.Equal(TestKind.First, a.Next.Kind);
        Assert.Equal(2f, Assert.IsType<Circle>(a.Shapes[0]).Radius);
        Assert.Equal(3f, Assert.IsType<Square>(a.Shapes[1]).Size);
    }

    /// <summary>
    /// Columns are the JSON, the asset name, the start of the reported path and a part of the
    /// problem. The path goes as deep as the fault: to an array element such as $.Offset[1], or to
    /// the $type or $asset key itself. 1e39 is valid JSON but exceeds the largest float, about
    /// 3.4e38, and would otherwise become infinity. A Kind of 15 lies between the defined 10 and 20
    /// and is refused as a number and as a string, though Enum.Parse would accept both.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { """{ "$type": "Settings", "Levle": 1 }""", "Bad", "$.Levle", "unknown field 'Levle' on Settings" },
        { """{ "$type": "Settings", "Level": "high" }""", "Bad", "$.Level", "expected a number, found a string" },
        { """{ "$type": "Settings", "Level": 1.5 }""", "Bad", "$.Level", "expected a whole number" },
        { """{ "$type": "Settings", "Offset": [1, 2] }""", "Bad", "$.Offset", "expected an array of 3 numbers, found an array" },
        { """{ "$type": "Settings", "Tint": "orange" }""", "Bad", "$.Tint", "expected a colour" },
        { """{ "$type": "Settings", "Next": { "$asset": "Cfg/Missing" } }""", "Bad", "$.Next.$asset", "dangling reference: no asset 'Cfg/Missing'" },
        { """{ "$type": "Settings", "Next": { "$asset": "../../etc/passwd" } }""", "Bad", "$.Next.$asset", "not a plain resource name inside content/" },
        { """{ "$type": "Settings", "Shapes": [ { "Size": 1 } ] }""", "Bad", "$.Shapes[0]", "needs a \"$type\" naming a kind of Shape" },
        { """{ "$type": "Settings", "Shapes": [ { "$type": "System.IO.File" } ] }""", "Bad", "$.Shapes[0].$type", "unknown type 'System.IO.File'" },
        { """{ "$type": "Settings", "Shapes": [ { "$type": "Settings" } ] }""", "Bad", "$.Shapes[0].$type", "type 'Settings' is not a Shape" },
        { """{ "$type": "Nope" }""", "Bad", "$.$type", "unknown type 'Nope'" },
        { """{ "$type": "Settings", "Level": 1 """, "Bad", "line 1", "not valid JSON" },
        { """[1, 2]""", "Bad", "$", "expected an object, found an array" },
        { """{ "$type": "Settings", "Level": 1, "Level": 2 }""", "Bad", "$.Level", "the key 'Level' appears twice in one object" },
        { """{ "$type": "Settings", "Shapes": [ { "$type": "Circle", "Radius": 1, "Radius": 2 } ] }""", "Bad", "$.Shapes[0].Radius", "appears twice" },
        { """{ "$type": "Settings", "Speed": 1e39 }""", "Bad", "$.Speed", "1e39 is not a finite number" },
        { """{ "$type": "Settings", "Offset": [1, -1e39, 0] }""", "Bad", "$.Offset[1]", "not a finite number" },
        { """{ "$type": "Settings", "Kind": 15 }""", "Bad", "$.Kind", "15 is not a value of TestKind (values: 0 None, 10 First, 20 Second)" },
        { """{ "$type": "Settings", "Kind": "15" }""", "Bad", "$.Kind", "is not a value of TestKind" },
        { """{ "$type": "Settings", "Step": 0 }""", "Bad", "$.Step", "0 is out of range: it must be greater than 0" },
        { """{ "$type": "Settings", "Fractions": [0.5, 1.5] }""", "Bad", "$.Fractions[1]", "it must be from 0 to 1" },
        { """{ "$type": "Settings", "Title": "" }""", "Bad", "$.Title", "a record needs a title" },
        { """{ "$type": "Settings", "Title": null }""", "Bad", "$.Title", "expected a string, found null" },
        { """{ "$type": "Settings", "Shapes": null }""", "Bad", "$.Shapes", "expected an array, found null" },
        { """{ "$type": "Settings", "Next": { "$type": "Settings", "Title": "" } }""", "Bad", "$.Next.Title", "a record needs a title" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_content_names_the_file_the_path_and_the_problem(string json, string name, string path, string problem)
    {
        _content.With(name, json);
        using var host = _content.Host();

        var e = Assert.Throws<AssetException>(() => Assets.Load<Settings>(name));

        Assert.Equal($"content/{name}.json", e.File);
        Assert.StartsWith(path, e.JsonPath, StringComparison.Ordinal);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reference_to_a_record_of_another_kind_is_reported_at_the_referring_field()
    {
        // Base and Loaded have the same text under two names, so the second load below is a fresh
        // one that differs only in finding Anim/Clip in the cache.
        _content
            .With("Cfg/Base", """{ "$type": "Settings", "Next": { "$asset": "Anim/Clip" } }""")
            .With("Cfg/Loaded", """{ "$type": "Settings", "Next": { "$asset": "Anim/Clip" } }""")
            .With("Anim/Clip", """{ "$type": "AnimationClip" }""");
        using var host = _content.Host();

        var e = Assert.Throws<AssetException>(() => Assets.Load<Settings>("Cfg/Base"));
        // The error belongs to the record that holds the reference, not to Anim/Clip, which is
        // valid in itself.
        Assert.Equal(("content/Cfg/Base.json", "$.Next.$asset"), (e.File, e.JsonPath));
        Assert.Equal("'Anim/Clip' is a AnimationClip, not a Settings", e.Problem);

        // Also when the other record is loaded already.
        _ = Assets.Load<Vask.Engine.Animation.AnimationClip>("Anim/Clip");
        e = Assert.Throws<AssetException>(() => Assets.Load<Settings>("Cfg/Loaded"));
        Assert.Equal(("content/Cfg/Loaded.json", "$.Next.$asset"), (e.File, e.JsonPath));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_and_bytes_that_are_not_utf8_are_an_error_with_the_file_and_line()
    {
        var bom = new byte[] { 0xEF, 0xBB, 0xBF };
        // Written as raw bytes, since the point is the exact encoding on disk. EF BB BF is the
        // UTF-8 byte order mark.
        File.WriteAllBytes(Path.Combine(_content.Root, "Marked.json"), [.. bom, .. """{ "$type": "Settings", "Title": "marked" }"""u8]);
        File.WriteAllBytes(Path.Combine(_content.Root, "Latin1.json"), [.. "{ \"$type\": \"Settings\",\n  \"Title\": \"caf"u8, 0xE9, .. "\" }"u8]);
        using var host = _content.Host();

        Assert.Equal("marked", Assets.Load<Settings>("Marked").Title);

        var e = Assert.Throws<AssetException>(() => Assets.Load<Settings>("Latin1"));
        Assert.Equal(("content/Latin1.json", "line 2, byte 16"), (e.File, e.JsonPath));
        Assert.Contains("not valid UTF-8", e.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers parent steps at the start and in the middle, a rooted path, backslashes, a drive
    /// letter and an empty segment, so the rule holds whichever platform runs the tests.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("a\\..\\b")]
    [InlineData("C:/x")]
    [InlineData("")]
    [InlineData("a//b")]
    public void Names_that_could_leave_the_content_folder_are_refused(string name)
    {
        using var host = _content.Host();

        var e = Assert.Throws<AssetException>(() => Assets.Load<Settings>(name));

        Assert.Contains("content/", e.Problem, StringComparison.Ordinal);
        // Looking up a file by extension has to apply the same rule as loading a record, because
        // it turns a name into a path as well.
        Assert.Throws<AssetException>(() => host.Context.Assets.ResolveFile(name, ".png"));
    }

    [Fact]
    public void A_missing_file_and_a_record_of_the_wrong_kind_are_errors_and_a_failed_load_is_not_cached()
    {
        _content.With("Shapes/Round", """{ "$type": "Circle" }""").With("Cfg/Late", """{ "$type": "Settings", "Level": "x" }""");
        using var host = _content.Host();

        Assert.Contains("no such file", Assert.Throws<AssetException>(() => Assets.Load<Settings>("Cfg/None")).Problem, StringComparison.Ordinal);
        // The Circle loads as a record, but the caller asked for Settings, so the request fails
        // instead of returning null.
        Assert.Contains("not a Settings", Assert.Throws<AssetException>(() => Assets.Load<Settings>("Shapes/Round")).Problem, StringComparison.Ordinal);
        Assert.Throws<AssetException>(() => Assets.Load<Settings>("Cfg/Late"));

        // Overwrites the broken file under the same name while the host is running. Getting 4
        // shows that the earlier failure left nothing behind and the file was read again.
        _content.With("Cfg/Late", """{ "$type": "Settings", "Level": 4 }""");
        Assert.Equal(4, Assets.Load<Settings>("Cfg/Late").Level);
    }
}
