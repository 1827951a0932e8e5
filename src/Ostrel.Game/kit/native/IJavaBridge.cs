namespace LumetKit.Native;

/// <summary>The engine's bridge to Java on Android: static members of classes, and calls on objects.</summary>
public interface IJavaBridge
{
    int GetStaticInt(string className, string fieldName);

    string GetStaticString(string className, string fieldName);

    IJavaObject GetStaticObject(string className, string fieldName);

    /// <param name="signature">The JNI signature, or null to let the bridge infer it from the arguments.</param>
    IJavaObject CallStaticObject(string className, string methodName, string? signature, params object[] args);
}

/// <summary>A Java object reached through the bridge.</summary>
public interface IJavaObject
{
    IJavaObject CallObject(string methodName, params object[] args);

    /// <param name="signature">The JNI signature, or null to let the bridge infer it from the arguments.</param>
    void Call(string methodName, string? signature, params object[] args);
}
