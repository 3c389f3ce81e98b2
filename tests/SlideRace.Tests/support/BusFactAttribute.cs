namespace SlideRace.Tests;

/// <summary>A test that runs its own D-Bus daemon: skipped, with the reason, on a machine without dbus-daemon.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (PrivateBus.Unavailable is string reason) Skip = reason;
    }
}

/// <summary>A table of cases that runs its own D-Bus daemon; skipped like <see cref="BusFactAttribute"/>.</summary>
public sealed class BusTheoryAttribute : TheoryAttribute
{
    public BusTheoryAttribute()
    {
        if (PrivateBus.Unavailable is string reason) Skip = reason;
    }
}
