using Formicary.Game.I18n;

namespace Formicary.Game.UI;

/// <summary>
/// A panel's hold on the language of the interface: it redraws its own formatted texts on a change, from
/// <see cref="Start"/> until <see cref="Stop"/>, and never makes the service anew while it stops.
/// </summary>
public sealed class LanguageFollow
{
    readonly Action<LanguageType> onChange;
    LanguageUtil? following;

    public LanguageFollow(Action redraw) => onChange = _ => redraw();

    public void Start()
    {
        if (following != null) return;
        following = LanguageUtil.Instance;
        following.OnLanguageChange += onChange;
    }

    public void Stop()
    {
        if (following == null) return;
        following.OnLanguageChange -= onChange;
        following = null;
    }
}
