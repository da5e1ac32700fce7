using System.Numerics;
using Zarvo.Managers;

namespace Zarvo
{
    /// <summary>
    /// The user's vibration switch ("states.vibration", default on) and haptic feedback. The
    /// desktop has no vibration motor, so each feedback style shakes the camera briefly instead,
    /// graded by the style's strength: <see cref="ShakeOffset"/> is the offset that the camera
    /// adds to its position. It is computed at most once per frame from the frame clock (real
    /// time, so a paused game does not hold a shake), deterministic and without allocation, and
    /// is zero when no shake runs or the switch is off.
    /// </summary>
    public static class Vibration
    {
        public enum State { Enabled = 0, Disabled = 1 }

        public enum Style { None = 0, Warning = 1, Failure = 2, Success = 3, Default = 4, Vibrate = 5, Selection = 6, Light = 7, Medium = 8, Heavy = 9 }

        public const string storageKey = "states.vibration";

        /// <summary>Peak offset (scene units) and length (seconds) of each style's shake, by style number.</summary>
        static readonly (float Amplitude, float Duration)[] shakes =
        [
            (0f, 0f),         // None
            (0.09f, 0.26f),   // Warning
            (0.18f, 0.40f),   // Failure
            (0.05f, 0.20f),   // Success
            (0.05f, 0.14f),   // Default
            (0.10f, 0.32f),   // Vibrate
            (0.015f, 0.06f),  // Selection
            (0.03f, 0.10f),   // Light
            (0.08f, 0.20f),   // Medium
            (0.14f, 0.28f),   // Heavy
        ];

        static readonly StoredSwitch<State> stored = new(storageKey, () => State.Enabled);

        static float amplitude, duration;
        static double startTime;
        static int shakeCount;
        static Vector3 offset;
        static int offsetFrame = -1;

        public static State state
        {
            get => stored.Value;
            set => stored.Value = value;
        }

        /// <summary>Peak strength of a style's shake (0 for None and unknown values).</summary>
        public static float Strength(Style style) => (int)style is >= 1 and <= 9 ? shakes[(int)style].Amplitude : 0f;

        /// <summary>Length in seconds of a style's shake (0 for None and unknown values).</summary>
        public static float Length(Style style) => (int)style is >= 1 and <= 9 ? shakes[(int)style].Duration : 0f;

        /// <summary>Haptic feedback of <paramref name="style"/>; nothing unless vibration is on. A
        /// weaker style does not cut a stronger shake that is still running.</summary>
        public static void Vibrate(Style style)
        {
            if (state != State.Enabled) return;
            if ((int)style is < 1 or > 9) return;
            var (a, d) = shakes[(int)style];
            double now = Engine.Time.UnscaledTime;
            if (a < Remaining(now)) return;
            amplitude = a;
            duration = d;
            startTime = now;
            shakeCount++;
            offsetFrame = -1;
        }

        /// <summary>The camera's shake offset for this frame.</summary>
        public static Vector3 ShakeOffset
        {
            get
            {
                int frame = Engine.Time.FrameCount;
                if (frame != offsetFrame)
                {
                    offsetFrame = frame;
                    offset = Compute(Engine.Time.UnscaledTime);
                }
                return offset;
            }
        }

        /// <summary>True while a shake runs.</summary>
        public static bool IsShaking => state == State.Enabled && Remaining(Engine.Time.UnscaledTime) > 0f;

        static float Remaining(double now)
        {
            if (duration <= 0f) return 0f;
            double t = now - startTime;
            if (t < 0 || t >= duration) return 0f;
            float k = 1f - (float)(t / duration);
            return amplitude * k * k;
        }

        static Vector3 Compute(double now)
        {
            if (state != State.Enabled) return Vector3.Zero;
            float env = Remaining(now);
            if (env <= 0f) return Vector3.Zero;
            // Two incommensurate sines per axis, phase-shifted by the shake's number: irregular
            // enough to read as a buzz, and the same every run.
            double t = now - startTime;
            double p = shakeCount * 1.7;
            double x = 0.6 * System.Math.Sin(2 * System.Math.PI * 23.0 * t + p) + 0.4 * System.Math.Sin(2 * System.Math.PI * 37.0 * t + 2.1 * p);
            double y = 0.6 * System.Math.Sin(2 * System.Math.PI * 29.0 * t + 0.7 * p + 1.3) + 0.4 * System.Math.Sin(2 * System.Math.PI * 41.0 * t + 1.9 * p);
            // Scaled so the offset never exceeds the style's strength (|x| ≤ 1, |y| ≤ 0.8).
            const double fit = 0.78;
            return new Vector3((float)(env * x * fit), (float)(env * y * 0.8 * fit), 0f);
        }

        public static bool Available() => true;

        /// <summary>Stores a new state, raises VibrationDisabled or VibrationEnabled and saves;
        /// the current state changes nothing.</summary>
        public static State ChangeState(State value)
        {
            if (value == state) return state;
            state = value;
            if (value == State.Disabled) { StopShake(); Events.OnVibrationDisabled(); }
            else if (value == State.Enabled) Events.OnVibrationEnabled();
            SaveState();
            return state;
        }

        public static State ToggleState()
        {
            if (state == State.Disabled)
            {
                state = State.Enabled;
                Events.OnVibrationEnabled();
            }
            else
            {
                state = State.Disabled;
                StopShake();
                Events.OnVibrationDisabled();
            }
            SaveState();
            return state;
        }

        /// <summary>Writes the state under "states.vibration" and saves the store at once.</summary>
        public static void SaveState() => stored.Save();

        static void StopShake()
        {
            amplitude = duration = 0f;
            offset = Vector3.Zero;
            offsetFrame = -1;
        }

        internal static void Reset()
        {
            stored.Forget();
            StopShake();
            startTime = 0;
            shakeCount = 0;
        }
    }
}

namespace Zarvo.Platform
{
    /// <summary>The bridge to the Android plug-in's vibration class. The desktop build has no
    /// such plug-in: feedback goes through <see cref="Zarvo.Vibration"/>, and this reports no support.</summary>
    public static class Vibration
    {
        public const string PluginClass = "com.zarvo.vibration.Vibration";

        public static void Vibrate(int style) { }

        public static bool Support() => false;
    }
}
