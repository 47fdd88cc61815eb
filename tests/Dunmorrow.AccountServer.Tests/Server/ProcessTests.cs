/*
 * Runs the account server as a separate process and judges it by its exit code and output. One
 * test takes it through a whole life: wait for its address, store a save over HTTP, send SIGINT,
 * expect exit code 0. The others make the start fail and look for the reason on standard error.
 * Database and secret files go into a temporary folder that belongs to the one test instance and
 * is deleted in Dispose.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Dunmorrow.AccountServer.Tests.Server;

/// <summary>The built server run the way the README says: it starts, answers, and stops cleanly on
/// Ctrl+C (SIGINT) with exit code 0.</summary>
public sealed class ProcessTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dunmorrow-server-run-" + Guid.NewGuid().ToString("N")[..12]);

    public ProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind, so cleaning up
        // does not fail a test that passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Process.Kill would send SIGKILL, which gives the server no chance to shut down; libc's kill
    /// can send SIGINT, and returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private const int SIGINT = 2;

    private static Process Start(params string[] args) => ServerRun.Start(args);

    [Fact]
    public async Task The_server_starts_answers_and_stops_cleanly_on_ctrl_c()
    {
        // There is no libc kill on Windows, so the test ends here and counts as passed, not as
        // skipped.
        if (OperatingSystem.IsWindows()) return;
        // Port 0 lets the system pick a free port, so the address is known only once run.Url()
        // returns it.
        using var run = ServerRun.Listen("--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "accounts.db"));
        var process = run.Process;
        try
        {
            string url = await run.Url();
            using var http = new HttpClient { BaseAddress = new Uri(url) };
            using var request = new HttpRequestMessage(HttpMethod.Post, "/api/guest/save") { Content = new StringContent(TestServer.SaveBody(), Encoding.UTF8, "application/json") };
            request.Headers.Add("X-Bundle-Id", TestServer.BundleId);
            using var reply = await http.SendAsync(request);
            Assert.Equal(200, (int)reply.StatusCode);

            Assert.Equal(0, SendSignal(process.Id, SIGINT));
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the server did not stop on SIGINT");
            // The timed wait can return before the last redirected output has been handled; this
            // one also waits for the end of the output, which the check for the closing line
            // needs.
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            Assert.Contains("Account server stopped", run.Output);
        }
        finally
        {
            // A failed assertion can leave the server running, and it would outlive the test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public async Task A_port_in_use_and_a_secret_file_without_a_key_each_end_the_start_with_one_line_and_exit_1()
    {
        // Holds a port picked by the system until the test ends, so the server cannot bind to it.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        string url = "http://127.0.0.1:" + ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        string badSecret = Path.Combine(folder, "secret");
        File.WriteAllText(badSecret, "not a key");

        foreach (var (args, message) in new[]
                 {
                     (new[] { "--urls", url, "--db", Path.Combine(folder, "a.db") }, "cannot listen on " + url + ": address already in use"),
                     (new[] { "--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "b.db"), "--secret-file", badSecret }, "does not hold a key"),
                 })
        {
            using var process = Start(args);
            // Standard output is drained in the background while standard error is read to its
            // end; otherwise a full pipe could block the server and neither read would finish.
            var output = process.StandardOutput.ReadToEndAsync();
            string errors = await process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the server did not end");
            Assert.Equal(1, process.ExitCode);
            // The prefix is 26 characters long, the space after the colon included.
            Assert.Equal("Dunmorrow account server: ", errors[..26]);
            Assert.Contains(message, errors);
            Assert.Single(errors.Trim().Split('\n'));
            Assert.DoesNotContain("Exception", await output + errors);
        }
    }

    [Theory]
    [InlineData("--trusted-proxy", "my-proxy", "--trusted-proxy needs the proxy's IP address")]
    [InlineData("--max-database-mb", "0", "--max-database-mb needs a whole number")]
    [InlineData("--secret-file", "", "--secret-file needs a file name")]
    [InlineData("--admin-key", "secret-secret-secret", "--admin-key is not accepted")]
    [InlineData("--admin-key-file", "/no/such/file", "cannot read the admin key file")]
    [InlineData("--db", "", "--db needs a file name")]
    public void Bad_settings_stop_the_start_with_a_message(string option, string value, string message)
    {
        using var process = Start("--urls", "http://127.0.0.1:0", option, value);
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)));
        // A refused setting exits with 2, where the failed starts above exit with 1.
        Assert.Equal(2, process.ExitCode);
        Assert.Contains(message, errors);
    }
}
