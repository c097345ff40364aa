using Heartline.Engine;

namespace Heartline.Game.Tests;

/// <summary>
/// A fresh world with an in-memory store, log capture and code-built clips of known lengths under "Audio/",
/// plus the sound player on an application object.
/// </summary>
internal sealed class SoundFixture : IDisposable
{
    public TestWorld World { get; } = new();
    public CodeContent Content { get; } = new();
    public GameObject App { get; private set; } = null!;
    public TovSound2D Player { get; private set; } = null!;
    public HeadlessDriver Driver => World.Driver;

    /// <summary>Serves a silent clip of this length at "Audio/" + name.</summary>
    public SoundFixture Clip(string name, float seconds)
    {
        Content.Add("Audio/" + name, () => MakeClip(name, seconds));
        return this;
    }

    public static AudioClip MakeClip(string name, float seconds) => AudioClip.CreateSilent(name, seconds);

    /// <summary>The application object with its sound player, awake and past its first frame.</summary>
    public TovSound2D StartPlayer()
    {
        App = new GameObject("_Kestrelkit_");
        Player = App.AddComponent<TovSound2D>();
        Driver.Step();
        return Player;
    }

    public int SourceCount => App.GetComponents<AudioSource>().Length;

    public void Dispose()
    {
        Content.Dispose();
        World.Dispose();
    }
}
