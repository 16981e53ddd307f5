using DressUp.Engine.Hosting;
using DressUp.Sdk.Permissions;

namespace DressUp.Sdk.Tests.Permissions;

public sealed class RuntimePermissionsTests
{
    [Fact]
    public void NothingIsGrantedUntilTheDialogIsAnsweredYesAndThenItIsRemembered()
    {
        using var host = new HeadlessHost();
        var p = (DesktopRuntimePermissions)RuntimePermissions.For(host.Engine);
        var answers = new List<(string, bool)>();
        // Subscribed before the request, so the list shows that the one answer is announced
        // exactly once, with its name and result.
        p.PermissionAnswered += (name, granted) => answers.Add((name, granted));
        Assert.False(p.HasUserAuthorizedPermission(Permission.ExternalStorageWrite));
        p.RequestUserPermission(Permission.ExternalStorageWrite);
        host.Step();
        Assert.NotNull(p.OpenDialog);
        p.OpenDialog!.Press(true);
        host.Step();
        Assert.Null(p.OpenDialog);
        Assert.True(p.HasUserAuthorizedPermission(Permission.ExternalStorageWrite));
        // The grant is remembered as the number 1 in the preferences, under the prefix followed by
        // the permission's name. Changing either would lose grants already saved.
        Assert.Equal(1, host.Preferences.GetInt(DesktopRuntimePermissions.PreferencePrefix + Permission.ExternalStorageWrite));
        Assert.Equal(new[] { (Permission.ExternalStorageWrite, true) }, answers);
    }

    [Fact]
    public void DenyingLeavesThePermissionMissing()
    {
        using var host = new HeadlessHost();
        var p = (DesktopRuntimePermissions)RuntimePermissions.For(host.Engine);
        p.RequestUserPermission(Permission.ExternalStorageWrite);
        host.Step();
        p.OpenDialog!.Press(false);
        // Checked without another step: a refusal leaves the permission ungranted straight away.
        Assert.False(p.HasUserAuthorizedPermission(Permission.ExternalStorageWrite));
    }

    [Fact]
    public void TheEscapeKeyDeniesAndASecondRequestDoesNotStackDialogs()
    {
        using var host = new HeadlessHost();
        var p = (DesktopRuntimePermissions)RuntimePermissions.For(host.Engine);
        p.RequestUserPermission(Permission.ExternalStorageWrite);
        // The dialog object exists as soon as the request returns, before any step. The second
        // request must keep this same object rather than open another.
        var first = p.OpenDialog;
        p.RequestUserPermission(Permission.ExternalStorageWrite);
        Assert.Same(first, p.OpenDialog);
        host.Step();
        host.Input.PressKey(DressUp.Engine.UserInput.Key.Escape);
        // The key is handled while frames run, so a few are stepped before the dialog is expected
        // to be gone. Escape counts as a refusal.
        host.StepFrames(3);
        Assert.Null(p.OpenDialog);
        Assert.False(p.HasUserAuthorizedPermission(Permission.ExternalStorageWrite));
    }

    [Fact]
    public void WhileTheDialogIsUpTheGameSeesNoKeyAndNoClickAndTheDialogsButtonsStillWork()
    {
        using var host = new HeadlessHost();
        var p = (DesktopRuntimePermissions)RuntimePermissions.For(host.Engine);
        p.RequestUserPermission(Permission.ExternalStorageWrite);
        host.Step();
        var (_, allow, _) = p.OpenDialog!.Layout();

        // The click lands in a corner, away from the buttons, so it must neither reach the game
        // nor close the dialog.
        host.Input.QuickClick(new System.Numerics.Vector2(5, 5));
        host.Input.PressKey(DressUp.Engine.UserInput.Key.A);
        host.Step();
        // A quick click may show as a press or a release in this frame, so both are checked.
        Assert.False(host.Engine.Input.GetMouseButtonDown(0) || host.Engine.Input.GetMouseButtonUp(0));
        Assert.False(host.Engine.Input.GetKeyDown(DressUp.Engine.UserInput.Key.A));
        Assert.NotNull(p.OpenDialog);

        // The dialog's own button, pressed the way a quick click presses it (GUI y from the top).
        host.Input.QuickClick(new System.Numerics.Vector2(allow.X + (allow.Width / 2), host.Screen.Height - (allow.Y + (allow.Height / 2))));
        // The click above turns the top-based GUI position into a bottom-based one by taking it
        // from the screen height: in a window 720 high, a centre at 500 from the top is clicked at
        // 220.
        host.StepFrames(2);
        Assert.Null(p.OpenDialog);
        Assert.True(p.HasUserAuthorizedPermission(Permission.ExternalStorageWrite));

        // Once the dialog is closed, the same key that would have refused it reaches the game
        // again.
        host.Input.PressKey(DressUp.Engine.UserInput.Key.Escape);
        host.Step();
        Assert.True(host.Engine.Input.GetKeyDown(DressUp.Engine.UserInput.Key.Escape));
    }

    [Fact]
    public void PermissionsListedInTheSettingsAreGrantedFromTheStart()
    {
        using var host = new HeadlessHost();
        // The setting is a comma-separated list, and the space after the comma does not spoil the
        // match. It is set before the permissions are first fetched for this engine.
        host.Settings.Set(DesktopRuntimePermissions.GrantedSetting, "a.b, " + Permission.ExternalStorageWrite);
        Assert.True(RuntimePermissions.For(host.Engine).HasUserAuthorizedPermission(Permission.ExternalStorageWrite));
    }

    [Fact]
    public void DialogButtonsAreAtLeastNineMillimetresTall()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Dpi = 220, ScreenWidth = 1280, ScreenHeight = 720 });
        var p = (DesktopRuntimePermissions)RuntimePermissions.For(host.Engine);
        p.RequestUserPermission(Permission.ExternalStorageWrite);
        var (_, allow, deny) = p.OpenDialog!.Layout();
        // Millimetres to pixels at 25.4 mm to the inch: 9 * 220 / 25.4 is about 78 pixels, which
        // both buttons must reach.
        float nineMm = 9 * 220 / 25.4f;
        Assert.True(allow.Height >= nineMm && deny.Height >= nineMm);
    }
}
