/*
 * Stands in for Android's Java side so the plugin can run on a desktop and its vibrator calls can
 * be compared as text. The plugin reads static fields, gets the activity, asks it for the vibrator
 * and calls vibrate, which adds one line to Vibrations. Any name outside that path throws, so a
 * misspelt class, field or method fails the test instead of being ignored.
 */
using System.Globalization;
using LumetKit.Native;

namespace Ostrel.Game.Tests.Kit.Native;

/// <summary>A device as the Java bridge shows it: an activity, a vibrator and the vibration-effect factories.</summary>
public sealed class FakeJavaBridge : IJavaBridge
{
    public const int DefaultAmplitude = -1;

    /// <summary>
    /// Settable at any time, and read afresh on each SDK_INT lookup, so a test can change the level
    /// between two pulses.
    /// </summary>
    public int ApiLevel { get; set; } = 26;

    /// <summary>What reached the vibrator, one line per call.</summary>
    public List<string> Vibrations { get; } = [];

    public int GetStaticInt(string className, string fieldName) => (className, fieldName) switch
    {
        ("android.os.Build$VERSION", "SDK_INT") => ApiLevel,
        ("android.os.VibrationEffect", "DEFAULT_AMPLITUDE") => DefaultAmplitude,
        _ => throw new InvalidOperationException($"no static int {className}.{fieldName}"),
    };

    public string GetStaticString(string className, string fieldName) => (className, fieldName) switch
    {
        ("android.content.Context", "VIBRATOR_SERVICE") => "vibrator",
        _ => throw new InvalidOperationException($"no static string {className}.{fieldName}"),
    };

    public IJavaObject GetStaticObject(string className, string fieldName) =>
        className == NativeUtilsPlugin_Android.PlayerClass && fieldName == "currentActivity"
            ? new JavaObject(this, "activity")
            : throw new InvalidOperationException($"no static object {className}.{fieldName}");

    /// <summary>
    /// createWaveform is matched on its exact JNI signature, a long array and an int, while
    /// createOneShot is accepted with any signature.
    /// </summary>
    public IJavaObject CallStaticObject(string className, string methodName, string? signature, params object[] args) =>
        (className, methodName, signature) switch
        {
            ("android.os.VibrationEffect", "createOneShot", _) => new JavaObject(this, $"oneShot({Format(args)})"),
            ("android.os.VibrationEffect", "createWaveform", "([JI)Landroid/os/VibrationEffect;") => new JavaObject(this, $"waveform({Format(args)})"),
            _ => throw new InvalidOperationException($"no static method {className}.{methodName} {signature}"),
        };

    /// <summary>
    /// Keeps the Java argument types visible: the long 5 becomes "5L", the int -1 stays "-1", and
    /// the array 0, 5, 100, 5 becomes "[0 5 100 5]". Passing an int where a long is needed would
    /// thus change the text. Other objects go through ToString.
    /// </summary>
    private static string Format(object[] args) => string.Join(",", args.Select(a => a switch
    {
        long[] pattern => "[" + string.Join(" ", pattern) + "]",
        long l => l.ToString(CultureInfo.InvariantCulture) + "L",
        _ => Convert.ToString(a, CultureInfo.InvariantCulture),
    }));

    /// <summary>
    /// The name decides what the object can do: "activity" hands out the vibrator, "vibrator"
    /// accepts vibrate, and an effect only carries its description.
    /// </summary>
    private sealed class JavaObject(FakeJavaBridge device, string name) : IJavaObject
    {
        public IJavaObject CallObject(string methodName, params object[] args) =>
            name == "activity" && methodName == "getSystemService" && args is ["vibrator"]
                ? new JavaObject(device, "vibrator")
                : throw new InvalidOperationException($"{name} has no {methodName}");

        public void Call(string methodName, string? signature, params object[] args)
        {
            if (name != "vibrator" || methodName != "vibrate")
            {
                throw new InvalidOperationException($"{name} has no {methodName}");
            }

            // Without a signature the line reads "vibrate(5L)"; with one, the signature stands
            // between the name and the arguments, which shows which overload was chosen.
            device.Vibrations.Add(signature is null ? $"vibrate({Format(args)})" : $"vibrate{signature}({Format(args)})");
        }

        /// <summary>
        /// Lets an effect passed to vibrate appear inside the logged call, as in
        /// "(oneShot(5L,-1))".
        /// </summary>
        public override string ToString() => name;
    }
}
