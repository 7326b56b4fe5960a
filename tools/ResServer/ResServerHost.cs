using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Zanvoria.ResServer;

/// <summary>
/// The resource server for hot updates: serves a published folder over HTTP on 127.0.0.1 only, with range
/// requests ("Range: bytes=N-") for downloads that continue an earlier one. Query
/// strings such as the client's "?v=" stamp play no part in which file is sent. Files whose names start
/// with a dot (side files of a publish in progress) are never served.
/// </summary>
public sealed class ResServerHost : IDisposable
{
    private readonly Action<string>? log;
    private WebApplication? app;

    /// <summary>A server logging to the console, or through <paramref name="log"/> one line per entry when given.</summary>
    public ResServerHost(Action<string>? log = null)
    {
        this.log = log;
    }

    /// <summary>The folder being served, while running.</summary>
    public string? Folder { get; private set; }

    /// <summary>The port bound, while running (the system's pick when started with port 0).</summary>
    public int Port { get; private set; }

    /// <summary>The update base address, "http://127.0.0.1:PORT/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>Starts serving <paramref name="folder"/> on 127.0.0.1:<paramref name="port"/> (0 picks a free port).</summary>
    public void Start(string folder, int port)
    {
        if (app != null)
        {
            throw new InvalidOperationException($"The resource server already serves {Folder} at {BaseUrl}; stop it first.");
        }
        string root = Path.GetFullPath(folder);
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"Cannot serve {root}: the folder does not exist");
        }
        // Only what serving files needs: no configuration files or environment variables read (nor their
        // folders watched for changes), no HTTPS set-up; Kestrel on the one loopback address.
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.WebHost.UseKestrelCore();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (log != null)
        {
            builder.Logging.AddProvider(new LineLoggerProvider(log));
        }
        else
        {
            builder.Logging.AddSimpleConsole();
        }
        builder.WebHost.ConfigureKestrel(options => options.Listen(IPAddress.Loopback, port));
        WebApplication web = builder.Build();
        web.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        try
        {
            web.StartAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            web.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw new IOException($"Cannot start the resource server on 127.0.0.1:{port}: {e.Message}", e);
        }
        string address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
        Folder = root;
        app = web;
    }

    /// <summary>Stops serving; nothing when not running.</summary>
    public void Stop()
    {
        if (app == null)
        {
            return;
        }
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        app = null;
        Folder = null;
        Port = 0;
    }

    public void Dispose() => Stop();
}
