using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Startup;
using Formicary.Game.UI;
using static Formicary.Game.Scenes.UiNode;

namespace Formicary.Game.Scenes;

/// <summary>The terms panel "Server" over the whole game scene, shown until a player accepts it once.</summary>
public static class TermsLayout
{
    const float PanelWidth = 900f;
    const float PanelHeight = 960f;
    const float ButtonY = -PanelHeight / 2f + 130f;

    public static Server Build(Transform canvas)
    {
        var root = Under(canvas, "Server").Fill();
        root.Child("Dim").CoverScreen().Shape(UiLook.Dim, 0f, catchesPointer: true);
        // Escape does not answer the terms, nor pause or open anything under them.
        root.Add<EscapeClose>();
        var panel = root.Child("Panel").Size(PanelWidth, PanelHeight);
        // Whole in a low window too, its ribbon included.
        var fit = panel.Add<PanelFit>();
        fit.Panel = panel.Rect;
        fit.Extra = new Vector2(0f, 2f * 128f);
        StartupScene.Card(panel, "TermsTitle");
        var body = StartupScene.Texted(panel.Child("Body").Anchor(Top).At(0f, -200f).Size(PanelWidth - 140f, 520f), "TermsBody", 40f, UiLook.Brown, TextAlign.UpperLeft);
        body.Wrap = true;
        body.LineSpacing = 1.3f;
        var server = root.Add<Server>();
        server.notagreeBtn = StartupScene.CardButton(panel, "notagreeBtn", -205f, ButtonY, "TermsDisagree", UiLook.Grey, UiLook.GreyDark);
        server.agreeBtn = StartupScene.CardButton(panel, "agreeBtn", 205f, ButtonY, "TermsAgree", UiLook.Green, UiLook.GreenDark);
        return server;
    }
}
