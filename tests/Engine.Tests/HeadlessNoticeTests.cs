using TestSupport;
using Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace Engine.Tests;

/// Without a window there is no banner: what the profile has to tell goes out as it happens.
public sealed class HeadlessNoticeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("headless-notice-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_write_that_fails_during_a_headless_run_is_reported_once_as_it_happens_and_as_lost_at_exit()
    {
        var path = Path.Combine(dir, "profile.db");
        var store = new SqlitePreferenceStore(path);
        var reported = new List<(int Line, string Notice)>();
        var host = TestHost.Start(_ => { }, configure: options => options.Prefs = store).Host;
        // Lines as a console client sends them: before the console waits for the next, what the lines so
        // far wrote has been tried on the disk (the profile's writer runs beside the frames).
        static IEnumerable<string> AsTheyCome(params string[] lines) { foreach (var line in lines) yield return line; }
        var script = new Engine.Hosting.ScriptRunner(host.Runtime, AsTheyCome("set Cash int 5", "wait 0.1", "set Cash int 6", "wait 0.1", "print scene"), TextWriter.Null);
        host.ReportNotice = notice => reported.Add((script.LineNumber, notice));

        using var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using (var cmd = other.CreateCommand()) { cmd.CommandText = "BEGIN EXCLUSIVE;"; cmd.ExecuteNonQuery(); }

        Assert.Equal(0, Engine.Hosting.HeadlessHost.Run(script, TextWriter.Null, host.Frame, host.FrameTime));
        // Told after the frame of the first failed write, not again for the second.
        var (line, notice) = Assert.Single(reported);
        Assert.Equal(2, line);
        Assert.Contains("could not be saved (another program is using it)", notice);

        store.Dispose();
        host.ReportNotices();
        Assert.Contains("1 change to your profile could not be saved and is lost", reported[^1].Notice);
    }
}
