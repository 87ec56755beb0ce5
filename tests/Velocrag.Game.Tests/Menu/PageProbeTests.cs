/*
 * Runs the menu's connection probe against small local servers and checks the static flag
 * CheckConnection.isConnected and the logged message. A test starts its server, sets the flag to a
 * known value and only then builds the MenuWorld, since loading the menu is what triggers the
 * probe. The outcome is there when the constructor returns, so no test waits for it. Server
 * settings reach the probe through the setup action, which puts a new GameSettings in place of the
 * one MenuWorld registered.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velocrag.Game.Online;
using Velocrag.Game.Platform;

namespace Velocrag.Game.Tests.Menu;

/// <summary>The menu's page-content probe against a page served on loopback.</summary>
[Collection(LocalizationCollection.Name)]
public sealed class PageProbeTests
{
    /// <summary>
    /// The marker schema.org/WebPage ends at character 66 of this text, inside the 80 characters
    /// that the probe looks at.
    /// </summary>
    private const string Marked = "<!doctype html><html itemscope itemtype=\"http://schema.org/WebPage\"><head>";

    /// <summary>
    /// Statuses up to 298 count as success and 299 already does not. A successful answer without
    /// the marker changes nothing: the flag keeps its earlier value, true or false, and neither
    /// message is logged, hence the null.
    /// </summary>
    [Theory]
    [InlineData(200, Marked, true, true, "BAGLANDI")]
    [InlineData(298, Marked, true, true, "BAGLANDI")]
    [InlineData(299, Marked, true, false, "Baglanmadı")]
    [InlineData(300, Marked, true, false, "Baglanmadı")]
    [InlineData(404, "", true, false, "Baglanmadı")]
    [InlineData(200, "<html>no marker here</html>", true, true, null)]
    [InlineData(200, "<html>no marker here</html>", false, false, null)]
    [InlineData(200, "", true, true, null)]
    public void The_probe_sets_the_flag_by_status_and_marker(int status, string body, bool before, bool after, string? logged)
    {
        using var server = new OnePageServer(status, body);
        // The flag is shared by the whole process, so it needs a known start value here or an
        // earlier test's result would leak in.
        CheckConnection.isConnected = before;
        using var menu = new MenuWorld(setup: e => e.SetService(new GameSettings { PageProbeUrl = server.Address }));
        Assert.Equal(after, CheckConnection.isConnected);
        Assert.Equal(logged != null, menu.Engine.Log.Entries.Any(x => x.Message is "BAGLANDI" or "Baglanmadı"));
        if (logged != null)
        {
            Assert.True(menu.Logged(logged));
        }
    }

    [Fact]
    public void The_marker_counts_only_in_the_first_eighty_characters()
    {
        // With 70 spaces in front the marker starts after character 118, past the limit of 80, so
        // the flag stays false. The text read back is the 70 spaces and the first 10 characters of
        // the page.
        using var server = new OnePageServer(200, new string(' ', 70) + Marked);
        CheckConnection.isConnected = false;
        using var menu = new MenuWorld(setup: e => e.SetService(new GameSettings { PageProbeUrl = server.Address }));
        Assert.False(CheckConnection.isConnected);
        var page = CheckConnection.instance!.GetHtmlFromUri(server.Address);
        Assert.Equal(80, page.Length);
    }

    [Fact]
    public void A_page_that_never_answers_counts_as_offline_after_the_time_out()
    {
        // The system completes connections to a started listener, but nothing here accepts or
        // answers them. The probe is therefore not refused at once and has to run into its
        // time-out of 0.3 seconds.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var address = "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/";
        CheckConnection.isConnected = true;
        using var menu = new MenuWorld(setup: e => e.SetService(new GameSettings { PageProbeUrl = address, ProbeTimeoutSeconds = 0.3f }));
        Assert.False(CheckConnection.isConnected);
        Assert.True(menu.Logged("Baglanmadı"));
    }

    /// <summary>An HTTP server on a free loopback port that answers every request with one status and body.</summary>
    private sealed class OnePageServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Thread _thread;

        public OnePageServer(int status, string body)
        {
            // HttpListener needs a port number in its prefix, so a socket bound to port 0 gets a
            // free one from the system and releases it before the server takes it over.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            // The closing slash is required: HttpListener rejects a prefix without it.
            Address = "http://127.0.0.1:" + port + "/";
            _listener.Prefixes.Add(Address);
            _listener.Start();
            var bytes = Encoding.UTF8.GetBytes(body);
            // Serves one request after another. GetContext blocks until a request comes, and
            // stopping the listener in Dispose makes it throw, which the catch below takes as the
            // normal end of the loop. As a background thread it does not keep the process alive.
            _thread = new Thread(() =>
            {
                try
                {
                    while (_listener.IsListening)
                    {
                        var context = _listener.GetContext();
                        context.Response.StatusCode = status;
                        context.Response.ContentLength64 = bytes.Length;
                        context.Response.OutputStream.Write(bytes);
                        context.Response.Close();
                    }
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                }
            }) { IsBackground = true };
            _thread.Start();
        }

        public string Address { get; }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
        }
    }
}
