using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Game.Online;

/// <summary>The popup with a whole bullet comment, opened by the video a click on a comment offers.</summary>
public sealed class BarrageHint : Behaviour
{
    public Label? Content;
    public Button? CloseBtn;

    protected override void Start() => CloseBtn?.OnClick.AddListener(() => SceneObject.SetActive(false));

    public void Show(string content)
    {
        if (Content != null) Content.Text = content;
        SceneObject.SetActive(true);
    }
}
