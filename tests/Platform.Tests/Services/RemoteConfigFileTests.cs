/*
 * Checks that the file-backed remote variables read a config behind a byte order mark and turn
 * down a path that is not a small regular file. Each test builds the path in a temporary folder,
 * asks for one key with the default "none", and uses the captured log to tell a quiet success from
 * a refusal.
 */
using SoleStreet.Platform.Services;
using SoleStreet.Platform.Tests.Storage;

namespace SoleStreet.Platform.Tests.Services;

public class RemoteConfigFileTests
{
    [Fact]
    public void A_byte_order_mark_is_no_part_of_the_config()
    {
        using var dir = new TempFolder();
        // EF BB BF is the UTF-8 byte order mark, set directly before the JSON. Getting "0.5" with
        // an empty log shows it was skipped, not reported and defaulted.
        File.WriteAllBytes(dir.File("remote-config.json"), [0xEF, 0xBB, 0xBF, .. "{\"fill\":\"0.5\"}"u8]);
        using (Log.Capture(out var lines))
        {
            Assert.Equal("0.5", new JsonFileRemoteVariables(dir.File("remote-config.json")).GetString("fill", "none"));
            Assert.Empty(lines);
        }
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "fifo", "FIFO" },
        { "folder", "not a regular file" },
        { "zero", "a device" },
        { "large", "more than the 1048576" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void What_is_not_a_small_regular_file_is_refused_by_name_and_the_defaults_kept(string kind, string why)
    {
        using var dir = new TempFolder();
        var path = dir.File("remote-config.json");
        switch (kind)
        {
            case "fifo":
                if (!NonRegularFileTests.TryMakeFifo(path)) return;
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "zero":
                if (!File.Exists("/dev/zero")) return;
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // The value alone is 1 << 20 = 1048576 characters; the 11 bytes of JSON around it
                // carry the file past the limit.
                File.WriteAllText(path, "{\"fill\":\"" + new string('x', 1 << 20) + "\"}");
                break;
        }
        using (Log.Capture(out var lines))
        {
            // Would hang on the FIFO, or read /dev/zero until memory ran out, if opened blindly.
            Assert.Equal("none", new JsonFileRemoteVariables(path).GetString("fill", "none"));
            var line = Assert.Single(lines).Message;
            Assert.Contains(path, line, StringComparison.Ordinal);
            Assert.Contains(why, line, StringComparison.Ordinal);
        }
    }
}
