namespace Ostrel.Engine.Injection;

/// <summary>How many instances of a registered type a scope makes.</summary>
public enum Lifetime
{
    /// <summary>One instance per scope, made on first request and disposed with the scope.</summary>
    Scoped,

    /// <summary>A new instance for every request; disposable ones are disposed with the scope.</summary>
    Transient,
}
