/*
 * Gives JsonFileRemoteVariables files in which one entry cannot be decoded as text and another is
 * good, and checks that only the bad one is lost. Each case is written to its own temporary file,
 * read through the real reader, then judged by the values, the count and a logged warning that
 * names the path.
 */
using System.Text;
using SoleStreet.Platform.Services;

namespace SoleStreet.Platform.Tests.Services;

public class RemoteVariablesTests
{
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Invalid bytes have to be spliced in as raw arrays: a C# string passed through Encoding.UTF8
    /// always comes out as valid UTF-8.
    /// </summary>
    private static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// The good entry comes before the bad one in some cases and after it in others, so the reader
    /// must both keep what it has and go on.
    /// </summary>
    public static TheoryData<string, byte[]> HostileFiles => new()
    {
        { "lone surrogate value", Utf8("""{"startingBlock":"\ud800","interstitialTimer":"40"}""") },
        { "lone low surrogate value", Utf8("""{"interstitialTimer":"40","startingBlock":"a\udc00b"}""") },
        { "lone surrogate key", Utf8("""{"\ud800":"x","interstitialTimer":"40"}""") },
        { "broken utf-8 value", Join(Utf8("{\"startingBlock\":\"a"), [0xC3, 0x28], Utf8("b\",\"interstitialTimer\":\"40\"}")) },
        { "broken utf-8 key", Join(Utf8("{\"k"), [0xFF, 0xFE], Utf8("\":\"x\",\"interstitialTimer\":\"40\"}")) },
        { "cut multi-byte sequence", Join(Utf8("{\"interstitialTimer\":\"40\",\"startingBlock\":\"shop"), [0xE2, 0x82], Utf8("\"}")) },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Entries_that_are_not_valid_text_are_skipped_and_the_rest_read(string name, byte[] file)
    {
        var path = Path.Combine(Path.GetTempPath(), $"remote-{Guid.NewGuid():N}.json");
        File.WriteAllBytes(path, file);
        try
        {
            using var capture = Log.Capture(out var lines);
            var remote = new JsonFileRemoteVariables(path);
            Assert.Equal("40", remote.GetString("interstitialTimer", ""));
            Assert.Equal("", remote.GetString("startingBlock", ""));
            // A skipped entry must not be counted, even when its key is the bad part.
            Assert.Equal(1, remote.Count);
            Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal) && l.Message.Contains("not valid text", StringComparison.Ordinal));
            _ = name;
        }
        finally
        {
            File.Delete(path);
        }
    }
}
