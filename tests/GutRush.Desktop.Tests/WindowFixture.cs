using System.Collections.Concurrent;
using GutRush.Desktop.Host;
using Raylib_cs;

namespace GutRush.Desktop.Tests;

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

/// <summary>
/// The one real window of the test run. OpenGL belongs to the thread that made the window, and xunit
/// moves tests between threads, so every raylib call goes through <see cref="Run{T}"/> on a thread of our own.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;

    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;
    private readonly Exception? openError;
    private GameWindow? window;
    private TextureCache? sprites;
    private FontSet? fonts;
    private PostProcessor? effects;

    public WindowFixture()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        thread.Start();
        openError = OnWindowThread(() =>
        {
            try
            {
                window = GameWindow.Open(new WindowOptions { Width = Width, Height = Height, VSync = false, LogLevel = TraceLogLevel.Error });
                sprites = new TextureCache();
                fonts = FontSet.LoadDefault();
                effects = new PostProcessor(_ => { });
                return (Exception?)null;
            }
            catch (Exception e)
            {
                return e;
            }
        });
    }

    public TextureCache Sprites => sprites ?? throw NotOpen();

    public FontSet Fonts => fonts ?? throw NotOpen();

    public PostProcessor Effects => effects ?? throw NotOpen();

    public GameWindow Window => window ?? throw NotOpen();

    public static string Asset(string name) => Path.Combine(AppContext.BaseDirectory, "assets", name);

    /// <summary>Runs raylib work on the window's thread; fails the test when the window could not open.</summary>
    public T Run<T>(Func<T> action)
    {
        if (openError != null)
        {
            throw NotOpen();
        }

        return OnWindowThread(action);
    }

    private T OnWindowThread<T>(Func<T> action)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                done.SetResult(action());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Draws a few frames of a scene and returns the pixels of the last one.</summary>
    public ScreenPixels Frame(Color background, Action draw, int frames = 3) => Run(() =>
    {
        ScreenPixels? pixels = null;
        for (int i = 0; i < frames; i++)
        {
            Assert.True(Window.BeginFrame(), "the test window is minimised");
            Raylib.ClearBackground(background);
            draw();
            if (i == frames - 1)
            {
                pixels = Window.Capture();
            }

            Window.EndFrame();
        }

        return pixels!;
    });

    public void Dispose()
    {
        OnWindowThread(() =>
        {
            effects?.Dispose();
            fonts?.Dispose();
            sprites?.Dispose();
            window?.Dispose();
            return 0;
        });
        work.CompleteAdding();
        thread.Join();
    }

    private InvalidOperationException NotOpen() =>
        new($"the test window did not open: {openError?.Message}", openError);

    private void Loop()
    {
        foreach (var action in work.GetConsumingEnumerable())
        {
            action();
        }
    }
}
