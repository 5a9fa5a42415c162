using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.UI;

namespace Formicary.Game.I18n;

/// <summary>Gives an image the picture of a fixed root name in the current language, and follows a change of language.</summary>
public sealed class LanguageSpriteForFixed : Behaviour
{
    public Image? image;
    public string spriteRootName = "";

    // The service it follows, kept so that leaving it never makes a new one during shutdown.
    LanguageUtil? following;

    protected override void Start()
    {
        if (image == null) image = GetComponent<Image>();
        if (image == null)
        {
            Log.Error("该物体没有Image组件，请检查：" + SceneObject.Name);
            return;
        }
        var language = LanguageUtil.Instance;
        image.Sprite = language.GetCurLanguageSprite(spriteRootName);
        language.OnLanguageChange += OnLanguageChange;
        following = language;
    }

    void OnLanguageChange(LanguageType type) => image!.Sprite = following!.GetCurLanguageSprite(spriteRootName);

    protected override void OnDestroy()
    {
        if (following == null) return;
        following.OnLanguageChange -= OnLanguageChange;
        following = null;
    }
}
