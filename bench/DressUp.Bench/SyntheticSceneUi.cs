/*
 * Lays out a repeatable grid of UI elements for a benchmark scene. The index alone decides an
 * element's kind, name and place, so the same count gives the same scene.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;

namespace DressUp.Bench;

public static partial class SyntheticScene
{
    // A canvas with a mix of images, texts and buttons, the pointer resting over one of them.
    static partial void AddUiElements(HeadlessHost host, int count)
    {
        var canvas = UiFactory.CreateCanvas("BenchCanvas", referenceResolution: new Vector2(720, 1280));
        var root = canvas.SceneObject;
        for (int i = 0; i < count; i++)
        {
            // Ten columns 68 apart and rows 120 apart, both starting at 20; the integer division
            // picks the row. Index 23 lands in column 3 of row 2, at (224, 260), and is a button
            // since 23 % 3 is 2.
            var pos = new Vector2(20 + (i % 10 * 68), 20 + (i / 10 * 120));
            var made = (i % 3) switch
            {
                0 => UiFactory.CreateImage(root, "img" + i, null, Color.White, new Vector2(60, 60)).SceneObject,
                1 => UiFactory.CreateText(root, "txt" + i, "label " + i, 18, TextAnchor.MiddleCenter, Color.Black, new Vector2(60, 30)).SceneObject,
                _ => UiFactory.CreateButton(root, "btn" + i, "ok", new Vector2(60, 40)).SceneObject,
            };
            UiFactory.Place(made, Vector2.Zero, Vector2.Zero, pos, new Vector2(60, 40));
        }

        host.Input.MouseMove(new Vector2(50, 50));
    }
}
