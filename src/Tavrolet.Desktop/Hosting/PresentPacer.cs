namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// When the window presents. The scene steps faster than any display shows, so a picture is presented at
/// most once per display refresh, and a picture that is the same as the last one presented (a menu, a panel,
/// the pause) is not drawn again. The picture is looked at (its signature taken) once per refresh, and at
/// once on a step that had input, so a press is shown by the first present that can show it. Uncapped
/// (benchmarks), every step is drawn and presented, changed or not.
/// </summary>
public sealed class PresentPacer(bool uncapped)
{
    /// <summary>The rate taken when the display does not say its own.</summary>
    public const double DefaultRefreshRate = 60;

    double _period = 1 / DefaultRefreshRate;
    double _nextLook, _earliestPresent;
    ulong _lastPicture;
    bool _known;

    public bool Uncapped => uncapped;

    /// <summary>Presents per second at most; 0 or less (or not finite) takes <see cref="DefaultRefreshRate"/>.</summary>
    public double RefreshRate
    {
        get => 1 / _period;
        set => _period = 1 / (value > 0 && double.IsFinite(value) ? value : DefaultRefreshRate);
    }

    /// <summary>True when the picture should be looked at on this step (at <paramref name="now"/> seconds).</summary>
    public bool WantsLook(double now, bool input) =>
        uncapped || now >= _nextLook || (input && now >= _earliestPresent);

    /// <summary>The picture looked at on this step; true when it is to be drawn and presented now.</summary>
    public bool Decide(double now, ulong picture)
    {
        if (uncapped) return Presented(picture);
        if (_known && picture == _lastPicture)
        {
            // Looked again at the next refresh, on the display's cadence.
            if (now >= _nextLook) _nextLook = Cadence(_nextLook, now);
            return false;
        }
        if (now < _earliestPresent) return false;
        _earliestPresent = _nextLook = Cadence(_earliestPresent, now);
        return Presented(picture);
    }

    /// <summary>The next present draws whatever the picture is (the window was exposed, resized or lost its contents).</summary>
    public void Invalidate() => _known = false;

    bool Presented(ulong picture)
    {
        _lastPicture = picture;
        _known = true;
        return true;
    }

    /// <summary>The refresh after the one that was due at <paramref name="due"/>; a late step starts the cadence anew.</summary>
    double Cadence(double due, double now) => now - due < _period ? due + _period : now + _period;
}
