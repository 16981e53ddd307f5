/*
 * Opens the grown-ups' corner and the parental gate together and compares their parts one by one.
 * Each is reduced to a tuple of holder, card and main button name, and the local functions Dim,
 * Title and Main take either tuple, so both sides are looked up in the same way. The comparison
 * depends on the object names in the two hierarchies, so renaming one breaks the lookup.
 */
using PastelPaw.Monetization.Shell;
using System.Numerics;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.CrossPromo;
using DressUp.Game.Parents;

namespace DressUp.Game.Tests.Parents;

/// <summary>
/// The gate's question and the grown-ups' corner are drawn on one kind of card: the same canvas scaling, dimming,
/// card, title and main button. Only the dimming's taps differ: the gate never blocks, the corner is modal.
/// </summary>
public class ParentsCardTests
{
    [Fact]
    public void TheGateAndTheCornerAreDrawnOnTheSameCard()
    {
        using var host = new HeadlessHost(ParentalGateHost.Gated());
        var screen = UiFactory.CreateCanvas("Screen", sortingOrder: 0, referenceResolution: new Vector2(720, 720), withEventSystem: true);
        var corner = GrownUpsCorner.Build(screen.SceneObject, Vector2.Zero);
        host.StepFrames(2);
        corner.Open();
        // The gate is asked while the corner is already open, so both are live in the same frame
        // and neither may have closed the other.
        ParentalGate.Of(host.Engine)!.Ask(() => { }, "a test");
        host.StepFrames(2);

        var gateRoot = SceneObject.FindByName(ParentalGateView.ROOT_NAME)!;
        var cornerRoot = SceneObject.FindByName(GrownUpsCorner.ROOT_NAME)!;
        foreach (var root in new[] { gateRoot, cornerRoot })
        {
            Assert.Equal(new Vector2(720, 720), root.GetComponent<CanvasScaler>()!.ReferenceResolution);
            Assert.NotNull(root.GetComponent<CrossPromoCanvasOrientation>());
        }

        // The gate's card hangs under its Question object as Panel, the corner's directly under
        // its panel as Card; the tuples hide that difference.
        var gate = (Holder: gateRoot.Find("Question")!, Card: gateRoot.Find("Question")!.Find("Panel")!, Button: "GateCancel");
        var panel = (Holder: corner.panel!, Card: corner.panel!.Find("Card")!, Button: "BtnCloseCorner");
        Assert.True(gate.Holder.ActiveInHierarchy && panel.Holder.ActiveInHierarchy);

        Image Dim((SceneObject Holder, SceneObject Card, string Button) p) => p.Holder.Find("Dim")!.GetComponent<Image>()!;
        Assert.Equal(Dim(gate).Color, Dim(panel).Color);
        // The one intended difference: taps pass through the gate's dimming, while the corner's
        // dimming stops them.
        Assert.False(Dim(gate).RaycastTarget, "the gate's dimming takes taps: it would block what is under it");
        Assert.True(Dim(panel).RaycastTarget, "the corner's dimming lets taps through to the game");
        Assert.Equal(gate.Card.GetComponent<Image>()!.Color, panel.Card.GetComponent<Image>()!.Color);

        Text Title((SceneObject Holder, SceneObject Card, string Button) p) => p.Card.Find("Title")!.GetComponent<Text>()!;
        Assert.True(Title(gate).Bold && Title(panel).Bold);
        Assert.Equal(Title(gate).Color, Title(panel).Color);
        Assert.Equal(Title(gate).Alignment, Title(panel).Alignment);

        Button Main((SceneObject Holder, SceneObject Card, string Button) p) => p.Card.Find(p.Button)!.GetComponent<Button>()!;
        Assert.Equal(Main(gate).GetComponent<Image>()!.Color, Main(panel).GetComponent<Image>()!.Color);
        var gateLabel = Main(gate).SceneObject.Find("Label")!.GetComponent<Text>()!;
        var cornerLabel = Main(panel).SceneObject.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal(gateLabel.Color, cornerLabel.Color);
        Assert.True(gateLabel.Bold && cornerLabel.Bold);
        // The label is drawn in the card's own colour. Checking the gate is enough, since card and
        // label colours were found equal on both sides above.
        Assert.Equal(gate.Card.GetComponent<Image>()!.Color, gateLabel.Color);
    }
}
