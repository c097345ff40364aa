using System.Diagnostics;
using System.Runtime.InteropServices;
using Heartline.Engine;

namespace Heartline.Desktop.Platform;

/// <summary>
/// The desktop's vibration: a short rumble of a connected gamepad where a phone would vibrate. Raylib's own
/// gamepad vibration does nothing on its desktop (GLFW) back end, so this asks the system: XInput on Windows,
/// the force-feedback interface of the first rumbling input device on Linux. Elsewhere, or with no such
/// gamepad, <see cref="CanVibrate"/> is false and the pause menu says so. Gamepads come and go: the system's
/// devices are searched only while the window sees a gamepad (raylib's own polling, which costs nothing), at
/// most every few seconds, and a failed rumble drops the device. Without a gamepad a vibration mid-level
/// (a pickup's) neither lists device files nor allocates.
/// </summary>
public sealed class GamepadRumble : IVibrationDevice, IDisposable
{
    /// <summary>How long and how strong one vibration is (0..1 of each motor).</summary>
    public const int RumbleMilliseconds = 250;
    public const float StrongMotor = 0.6f, WeakMotor = 0.9f;
    private static readonly long LookAgainTicks = Stopwatch.Frequency * 3;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private IRumbler? rumbler;
    private long lookedAt = long.MinValue;
    private long stopAt = long.MaxValue;
    private bool padSeen;

    public bool CanVibrate => Find() is not null;

    public void Vibrate()
    {
        var r = Find();
        if (r is null) return;
        if (!r.Start(RumbleMilliseconds)) { Drop(); return; }
        stopAt = clock.ElapsedTicks + Stopwatch.Frequency * RumbleMilliseconds / 1000;
    }

    /// <summary>
    /// Each frame: notes whether the window sees a gamepad (asked every frame, so the native call is bound
    /// before play needs it), and ends a rumble whose time is up, for a back end that cannot time it itself.
    /// </summary>
    public void Tick()
    {
        padSeen = Raylib_cs.Raylib.IsGamepadAvailable(0);
        if (stopAt == long.MaxValue || clock.ElapsedTicks < stopAt) return;
        stopAt = long.MaxValue;
        rumbler?.Stop();
    }

    private IRumbler? Find()
    {
        if (rumbler is { Connected: true }) return rumbler;
        if (rumbler is not null) Drop();
        if (!padSeen) return null;
        long now = clock.ElapsedTicks;
        if (now - lookedAt < LookAgainTicks) return null;
        lookedAt = now;
        try { rumbler = OperatingSystem.IsWindows() ? XInputRumbler.Open() : OperatingSystem.IsLinux() ? EvdevRumbler.Open() : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            rumbler = null;
        }
        return rumbler;
    }

    private void Drop()
    {
        rumbler?.Dispose();
        rumbler = null;
    }

    public void Dispose()
    {
        rumbler?.Stop();
        Drop();
    }

    private interface IRumbler : IDisposable
    {
        bool Connected { get; }
        bool Start(int milliseconds);
        void Stop();
    }

    /// <summary>The first connected XInput controller.</summary>
    private sealed class XInputRumbler : IRumbler
    {
        private readonly int user;
        private XInputRumbler(int user) => this.user = user;

        public static XInputRumbler? Open()
        {
            for (int i = 0; i < 4; i++)
                if (IsConnected(i)) return new XInputRumbler(i);
            return null;
        }

        private static bool IsConnected(int user)
        {
            var state = new byte[16];
            return XInputGetState(user, state) == 0;
        }

        public bool Connected => IsConnected(user);

        public bool Start(int milliseconds) => Set((ushort)(StrongMotor * ushort.MaxValue), (ushort)(WeakMotor * ushort.MaxValue));

        public void Stop() => Set(0, 0);

        private bool Set(ushort left, ushort right)
        {
            var v = new Vibration { Left = left, Right = right };
            return XInputSetState(user, ref v) == 0;
        }

        public void Dispose() { }

        [StructLayout(LayoutKind.Sequential)]
        private struct Vibration { public ushort Left, Right; }

        [DllImport("xinput1_4.dll")]
        private static extern int XInputGetState(int user, byte[] state);

        [DllImport("xinput1_4.dll")]
        private static extern int XInputSetState(int user, ref Vibration vibration);
    }

    /// <summary>
    /// A Linux input device that can rumble (/dev/input/event*, readable and writable by the player, as desktops
    /// make a plugged-in gamepad's): one rumble effect uploaded once, played with a write. The kernel ends it.
    /// </summary>
    private sealed unsafe class EvdevRumbler : IRumbler
    {
        private const int EvFf = 0x15, FfRumble = 0x50, OReadWrite = 2, ONonBlock = 0x800;
        // _IOW('E', 0x80, struct ff_effect) with the 48-byte 64-bit layout, and _IOC(_IOC_READ, 'E', 0x20 + EV_FF, 16)
        private const uint EviocSff = 0x40304580, EviocGbitFf = 0x80104535;

        [StructLayout(LayoutKind.Explicit, Size = 48)]
        private struct FfEffect
        {
            [FieldOffset(0)] public ushort Type;
            [FieldOffset(2)] public short Id;
            [FieldOffset(10)] public ushort ReplayLength;
            [FieldOffset(12)] public ushort ReplayDelay;
            [FieldOffset(16)] public ushort Strong;
            [FieldOffset(18)] public ushort Weak;
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct InputEvent { public long Seconds, Microseconds; public ushort Type, Code; public int Value; }

        private readonly int fd;
        private readonly string path;
        private short effect = -1;

        private EvdevRumbler(int fd, string path)
        {
            this.fd = fd;
            this.path = path;
        }

        public static EvdevRumbler? Open()
        {
            if (!Directory.Exists("/dev/input")) return null;
            var nodes = Directory.GetFiles("/dev/input", "event*");
            Array.Sort(nodes, StringComparer.Ordinal);
            var bits = stackalloc byte[16];
            foreach (var node in nodes)
            {
                int fd = open(node, OReadWrite | ONonBlock);
                if (fd < 0) continue;
                new Span<byte>(bits, 16).Clear();
                if (ioctl(fd, EviocGbitFf, bits) >= 0 && (bits[FfRumble / 8] & (1 << (FfRumble % 8))) != 0) return new EvdevRumbler(fd, node);
                _ = close(fd);
            }
            return null;
        }

        public bool Connected => File.Exists(path);

        public bool Start(int milliseconds)
        {
            var e = new FfEffect
            {
                Type = FfRumble,
                Id = effect,
                ReplayLength = (ushort)milliseconds,
                Strong = (ushort)(StrongMotor * ushort.MaxValue),
                Weak = (ushort)(WeakMotor * ushort.MaxValue),
            };
            if (ioctl(fd, EviocSff, &e) < 0) return false;
            effect = e.Id;
            var play = new InputEvent { Type = EvFf, Code = (ushort)effect, Value = 1 };
            return write(fd, &play, sizeof(InputEvent)) == sizeof(InputEvent);
        }

        public void Stop() { } // the effect's own length ends it

        public void Dispose() => _ = close(fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc")]
        private static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int ioctl(int fd, uint request, void* arg);

        [DllImport("libc", SetLastError = true)]
        private static extern nint write(int fd, void* buffer, nint count);
    }
}
