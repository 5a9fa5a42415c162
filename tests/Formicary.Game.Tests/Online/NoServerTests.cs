/*
 * Runs the interface without starting a server, lets game time pass and tries to send a comment,
 * then checks that the board and the banner show nothing, add no errors and log one line each.
 */
using Formicary.Game.I18n;
using Formicary.Game.Online;
using Formicary.Game.Tests.UI;

namespace Formicary.Game.Tests.Online;

public class NoServerTests
{
    [Fact]
    public void without_a_server_the_board_and_the_banner_stay_quiet_with_one_line_each()
    {
        using var hud = new HudFixture(OnlineFixture.Tables());
        // Errors from building the interface are counted here and skipped at the end.
        var errorsBuilding = hud.Game.Errors.Count();
        var board = hud.Ui.SceneObject.GetComponentInChildren<BarrageMgr>(includeInactive: true)!;
        var notices = hud.Ui.SceneObject.GetComponentInChildren<NoticeParentView>(includeInactive: true)!;

        hud.Click(board.OffButton!);
        // Several times the notice pause of 8 s, so a line logged at each try would fail the
        // single-line checks.
        hud.Seconds(70f);
        hud.Click(board.InputField!);
        hud.Game.Platform.Type("有人吗");
        hud.Game.Platform.Press(Engine.Hosting.Key.Enter);
        hud.Seconds(1f);

        Assert.True(board.isShow);
        Assert.Empty(board.BarrageList);
        Assert.False(notices.Content!.SceneObject.ActiveSelf);
        Assert.Equal(LanguageUtil.Instance.GetCurLanguageText("BarrageServerAway"), board.StateText!.Text);
        Assert.Equal("有人吗", board.InputField!.Text);
        Assert.Empty(hud.Game.Errors.Skip(errorsBuilding));
        var lines = hud.Game.Lines.Select(l => l.Line).ToList();
        Assert.Single(lines, l => l.StartsWith("Barrage: no server", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("Notices: no server", StringComparison.Ordinal));
    }
}
