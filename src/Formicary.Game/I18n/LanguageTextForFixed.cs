using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.UI;

namespace Formicary.Game.I18n;

/// <summary>Gives a label the text of a fixed id in the current language, and follows a change of language.</summary>
public sealed class LanguageTextForFixed : Behaviour
{
    public string TextId = "";
    public Label? Text;

    // The service it follows, kept so that leaving it never makes a new one during shutdown.
    LanguageUtil? following;

    protected override void Start()
    {
        if (Text == null) Text = GetComponent<Label>();
        if (Text == null)
        {
            Log.Error("该物体没有Text组件：" + SceneObject.Name);
            return;
        }
        var language = LanguageUtil.Instance;
        Text.Text = language.GetCurLanguageText(TextId);
        language.OnLanguageChange += OnLanguageChange;
        following = language;
    }

    void OnLanguageChange(LanguageType type) => Text!.Text = following!.GetCurLanguageText(TextId);

    protected override void OnDestroy()
    {
        if (following == null) return;
        following.OnLanguageChange -= OnLanguageChange;
        following = null;
    }
}
