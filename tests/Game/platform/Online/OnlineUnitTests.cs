/*
 * Exercises the size-capped download, the conversion between JSON bodies and stored leaves, the
 * main-thread action queue and the remote configuration loader. The download test feeds in a
 * synthetic stream whose bytes follow from their position, so no large file is needed. The JSON
 * tests take two routes to the same leaves, parsing a body whole and reading it straight through,
 * and hold both to the same errors. The queue and configuration tests start with Statics.Reset,
 * before the log is captured and before any work is done.
 */
using System.Text.Json.Nodes;
using Tavrin.Platform;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Platform.Online;

public class CappedDownloadTests
{
    /// <summary>A stream of a given length that hands out its bytes in reads of a given size.</summary>
    sealed class CountingStream : Stream
    {
        readonly long length;
        readonly int readSize;
        long position;
        public CountingStream(long length, int readSize) { this.length = length; this.readSize = readSize; }
        public override int Read(byte[] buffer, int offset, int count)
        {
            // The smallest of the room asked for, the read size and what is left wins. With a
            // length of 1500, a read size of 700 and a large enough buffer, the reads give 700,
            // 700, 100 and then 0, which tells the reader the stream has ended.
            int n = (int)Math.Min(Math.Min(count, readSize), length - position);
            // Each byte depends on its place in the whole stream, not in the buffer: the second
            // read of 700 starts with 700 % 251 = 198. A test can therefore tell which byte it
            // holds without keeping a copy of the data.
            for (int i = 0; i < n; i++) buffer[offset + i] = (byte)((position + i) % 251);
            position += n;
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get => position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(1500L, 1500L)]
    [InlineData(CappedDownload.MaxBytes, CappedDownload.MaxBytes)]
    [InlineData(CappedDownload.MaxBytes + 3000L, CappedDownload.MaxBytes)]
    public async Task A_stream_download_keeps_at_most_64_MiB_and_reads_the_rest_away(long length, long kept)
    {
        var stream = new CountingStream(length, 700);
        // The impossible -1 shows that a report really arrived, since a true count is zero or
        // more.
        long lastReport = -1, reportedTotal = -1;
        var bytes = await CappedDownload.ReadAsync(stream, length, (done, total) => { lastReport = done; reportedTotal = total; });
        Assert.Equal(kept, bytes.LongLength);
        // The position only reaches the full length if the reader went on past the cap to the end,
        // dropping what it did not keep.
        Assert.Equal(length, stream.Position);
        // Progress counts bytes read, not bytes kept, so the oversized case must still end on its
        // full length. An empty stream is not required to report at all.
        if (length > 0) Assert.Equal((length, length), (lastReport, reportedTotal));
        // The last kept byte must be the one at index kept - 1: for 1500 bytes that is 1499 % 251
        // = 244.
        if (kept > 0) Assert.Equal((byte)((kept - 1) % 251), bytes[^1]);
    }
}

public class JsonTreeTests
{
    /// <summary>
    /// Number-like keys turn into an array only when they fill it well enough: 0 and 2 give three
    /// slots with a null between, while 0 and 5 stay an object. The key 01 is not a plain index, so
    /// it stays a key.
    /// </summary>
    [Theory]
    [InlineData("""{"a":[1,2,3]}""", """{"a":[1,2,3]}""")]
    [InlineData("""{"a":{"0":"x","2":"z"}}""", """{"a":["x",null,"z"]}""")]
    [InlineData("""{"a":{"0":"x","5":"z"}}""", """{"a":{"0":"x","5":"z"}}""")]
    [InlineData("""{"a":{"01":1}}""", """{"a":{"01":1}}""")]
    [InlineData("""{"n":12345678901234567,"f":1.5,"t":true,"s":"\u00e7"}""", """{"n":12345678901234567,"f":1.5,"t":true,"s":"\u00E7"}""")]
    public void Values_come_back_as_they_went_in(string written, string read)
    {
        var leaves = JsonTree.Flatten("users/u", JsonNode.Parse(written));
        // Build gets its rows in ordinal path order and only as path and raw text, so each value's
        // type has to be recovered from the raw text alone.
        var rows = leaves.OrderBy(l => l.Path, StringComparer.Ordinal).Select(l => (l.Path, l.Raw));
        var built = JsonTree.Build("users/u", rows);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(read), built), built?.ToJsonString());
    }

    // A body read straight to its leaves gives what parsing it whole and flattening the tree gives.
    [Theory]
    [InlineData("users/u", """{"a":[1,null,3],"b":{"c":{"d":"x"}},"e":null,"f":{},"g":[]}""")]
    [InlineData("users/u", """{"n":-0,"m":1E+2,"k":12345678901234567890,"f":1.50,"t":true,"u":false}""")]
    [InlineData("users/u", """{"s":"h\u00e9<>&'+\n\"\u00e9\ud83d\ude00 plain","e":"","p":"plain text: 2030-01-01T10:00 ~!@#$%^*()_=-{}[]|;,.?/","b":"a`b","t":"tab\there","u":"ünï"}""")]
    [InlineData("users/u", """  [ {"a" : 1} , [2, [3]] ]  """)]
    [InlineData("users/u", "42")]
    [InlineData("users/u", "\"text\"")]
    [InlineData("users/u", "null")]
    [InlineData("users/u/deep", """{"x":{"y":{"z":[[[true]]]}}}""")]
    public void A_body_read_straight_to_leaves_gives_the_leaves_of_its_parsed_tree(string path, string body)
    {
        // The depth is the number of segments above the body, 2 for users/u and 3 for
        // users/u/deep, so limits on depth can count from the root and not from the body.
        int depth = path.Split('/').Length;
        var expected = JsonTree.Flatten(path, TreePath.ParseBody(body, depth));
        Assert.Equal(expected, JsonTree.FlattenBody(path, body, depth));
    }

    // Bad bodies are refused the same way both ways, with a clear error and never anything else.
    [Theory]
    [InlineData("", OnlineError.InvalidArgument)]
    [InlineData("{\"a\":1", OnlineError.InvalidArgument)]
    [InlineData("{\"a\":1} {}", OnlineError.InvalidArgument)]
    [InlineData("{\"a\":1,}", OnlineError.InvalidArgument)]
    [InlineData("{\"a.b\":1}", OnlineError.InvalidArgument)]
    [InlineData("{\"\":1}", OnlineError.InvalidArgument)]
    [InlineData("{\"a\":1,\"a\":2}", OnlineError.InvalidArgument)]
    [InlineData("{\"a\":{\"b\":1,\"b\":1}}", OnlineError.InvalidArgument)]
    [InlineData("{\"a\":1e400}", OnlineError.InvalidArgument)]
    [InlineData("[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]", OnlineError.TooLarge)]
    [InlineData("[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]", OnlineError.InvalidArgument)]
    public void A_bad_body_is_refused_alike_read_straight_or_parsed_whole(string body, OnlineError error)
    {
        // Assert.Throws accepts the exact exception type only, so a parser's own exception leaking
        // out of any of the three routes fails the test. Of the two nested bodies, the shallower
        // is too large while the deeper is already an invalid argument.
        var parsed = Assert.Throws<OnlineException>(() => JsonTree.Flatten("users/u", TreePath.ParseBody(body, 2)));
        var straight = Assert.Throws<OnlineException>(() => JsonTree.FlattenBody("users/u", body, 2));
        var checkedOnly = Assert.Throws<OnlineException>(() => JsonTree.CheckBody(body, 2));
        Assert.Equal((error, error, error), (parsed.Error, straight.Error, checkedOnly.Error));
    }

    [Fact]
    public void A_body_that_is_not_json_is_told_so_before_a_bad_key_in_it()
    {
        // The bad key stands before the broken part of the text, yet the message must speak of the
        // JSON. A key fault therefore cannot be reported the moment it is met.
        var e = Assert.Throws<OnlineException>(() => JsonTree.FlattenBody("users/u", """{"a.b":1, oops""", 2));
        Assert.Contains("not JSON", e.Message);
    }

    [Fact]
    public void Too_many_values_in_one_body_are_refused()
    {
        // Each 1 becomes one leaf, so this body is a single leaf over the limit; the body below
        // has exactly MaxLeaves and must pass.
        var body = "[" + string.Join(',', Enumerable.Repeat("1", TreePath.MaxLeaves + 1)) + "]";
        Assert.Equal(OnlineError.TooLarge, Assert.Throws<OnlineException>(() => JsonTree.FlattenBody("users/u", body, 2)).Error);
        Assert.Equal(TreePath.MaxLeaves, JsonTree.FlattenBody("users/u", "[" + string.Join(',', Enumerable.Repeat("1", TreePath.MaxLeaves)) + "]", 2).Count);
    }

    [Theory]
    [InlineData("a", TreeLeaf.RootMarker, "a")]
    [InlineData("a/b", "", "b")]
    [InlineData("leaderboards/leaderboard1/u1/earnCoin", "leaderboards/leaderboard1", "earnCoin")]
    public void A_leaf_knows_the_node_whose_children_it_orders(string path, string grandparent, string name)
    {
        // The grandparent is the path without its last two segments, which lets a query on
        // leaderboards/leaderboard1 find the earnCoin leaf of u1 directly. A path of one segment
        // has no grandparent and gets RootMarker instead.
        var leaf = new TreeLeaf(path, TreeLeaf.Number, 1, "", "1");
        Assert.Equal((grandparent, name), (leaf.Grandparent, leaf.Name));
    }
}

public class MainThreadQueueTests
{
    [Fact]
    public async Task Posted_actions_run_in_order_on_the_next_frame_and_a_failure_stops_none()
    {
        Statics.Reset();
        using var log = new LogCapture();
        var ran = new List<int>();
        // The actions are posted from a pool thread, and awaiting the task makes sure all three
        // are queued before the first step.
        var posted = Task.Run(() =>
        {
            MainThread.Post(() => ran.Add(1));
            MainThread.Post(() => throw new InvalidOperationException("boom"));
            // An action posted while the queue is being run waits for the following frame, so 2
            // appears after the first step and 3 only after the second.
            MainThread.Post(() => { ran.Add(2); MainThread.Post(() => ran.Add(3)); });
        });
        await posted;
        Assert.Empty(ran);
        Tavrin.Platform.Engine.Step(0.016f);
        Assert.Equal(new[] { 1, 2 }, ran);
        Assert.True(log.Has("MainThread: A posted action failed"));
        Tavrin.Platform.Engine.Step(0.016f);
        Assert.Equal(new[] { 1, 2, 3 }, ran);

        MainThread.Post(() => ran.Add(4));
        // Resetting the engine drops what is still queued: the step after it must not add 4.
        Tavrin.Platform.Engine.Reset();
        Tavrin.Platform.Engine.Step(0.016f);
        Assert.Equal(3, ran.Count);
    }

    [Fact]
    public void A_broken_remote_configuration_file_gives_no_values_and_says_why()
    {
        Statics.Reset();
        using var log = new LogCapture();
        var path = Path.Combine(Directory.CreateTempSubdirectory().FullName, "rc.json");
        // Three ways to be unusable: text that is not JSON, a root that is not an object, and an
        // object without the expected content.
        foreach (var text in new[] { "{broken", "[1,2]", """{"other":{}}""" })
        {
            File.WriteAllText(path, text);
            Assert.Empty(RemoteConfigFile.Load(path));
        }
        Assert.Equal(3, log.Lines.Count(l => l.Line.StartsWith("RemoteConfigFile: ")));
    }
}
