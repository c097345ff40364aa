using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Listens to a played level as a player with the music off would: in how many quarter-seconds an effect
/// sounds, and which moments of play (a love or money change, boarding or leaving a ride, an ending, the
/// result screen) passed in silence. Fed once a frame (<see cref="LevelBot.Play"/>'s every-frame callback).
/// </summary>
public sealed class HeardMeter
{
    private const float Quarter = 0.25f;

    public int Quarters { get; private set; }
    public int HeardQuarters { get; private set; }
    /// <summary>Moments of play, and those among them with no effect sounding.</summary>
    public int Moments { get; private set; }
    public List<string> SilentMoments { get; } = new();
    /// <summary>Buzzes the device was asked for.</summary>
    public int Buzzes { get; private set; }

    private float quarterLeft = Quarter;
    private bool heardThisQuarter;
    private bool started;
    private int love, money, buzzesAtStart;
    private bool riding, ended, result;
    private readonly List<AudioSource> sources = new();

    public void Frame(Boy boy)
    {
        bool sounding = EffectSounding();
        if (!started)
        {
            started = true;
            (love, money, riding) = (boy.loveValue, boy.MoneyValue, boy.SittingOnCarrier);
            buzzesAtStart = Application.VibrationCount;
        }
        Moment(boy.loveValue != love, "love " + love + " -> " + boy.loveValue, sounding);
        Moment(boy.MoneyValue != money, "money " + money + " -> " + boy.MoneyValue, sounding);
        Moment(boy.SittingOnCarrier != riding, boy.SittingOnCarrier ? "boarding a ride" : "leaving a ride", sounding);
        bool endingNow = boy.state is Peaple.State.Kiss or Peaple.State.Dance or Peaple.State.Defeat or Peaple.State.Kick;
        Moment(endingNow && !ended, "the ending " + boy.state, sounding);
        Moment(GameResult.Inst != null && !result, "the result screen", sounding);
        (love, money, riding) = (boy.loveValue, boy.MoneyValue, boy.SittingOnCarrier);
        ended |= endingNow;
        result |= GameResult.Inst != null;

        Buzzes = Application.VibrationCount - buzzesAtStart;
        heardThisQuarter |= sounding;
        quarterLeft -= Time.UnscaledDeltaTime;
        if (quarterLeft > 0f) return;
        quarterLeft += Quarter;
        Quarters++;
        if (heardThisQuarter) HeardQuarters++;
        heardThisQuarter = false;
    }

    /// <summary>"heard in 120 of 281 quarter-seconds; 58 moments, all heard; 9 buzzes".</summary>
    public override string ToString() =>
        $"heard in {HeardQuarters} of {Quarters} quarter-seconds; {Moments} moments, " +
        (SilentMoments.Count == 0 ? "all heard" : $"{SilentMoments.Count} silent ({string.Join(", ", SilentMoments)})") +
        $"; {Buzzes} buzzes";

    private void Moment(bool happened, string what, bool sounding)
    {
        if (!happened) return;
        Moments++;
        if (!sounding) SilentMoments.Add($"{what} at {Time.RealtimeSinceStartup:0.00} s");
    }

    /// <summary>Any effect source of the sound player sounding now (the music source does not count).</summary>
    private bool EffectSounding()
    {
        var player = TovSound2D.Instance;
        if (player == null) return false;
        player.GameObject.GetComponents(sources);
        bool any = false;
        foreach (var s in sources)
            if (s != player.BackgroundSource && s.IsPlaying) { any = true; break; }
        sources.Clear();
        return any;
    }
}
