using System.Globalization;
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.LineRun;

/// <summary>
/// The contact sheet of the challenge pieces, a developer screen: page p ("LineRunPieces" + p) lays out
/// ten pieces, two across and five down, each on its own stretch of track with its number and name, as
/// the runner meets them. Time stands still, so nothing moves or hides.
/// </summary>
public static class PieceSheetScene
{
    public const int PerPage = 10;
    private const int Columns = 2, Rows = 5;
    private const float CellWidth = 44f, CellHeight = 9.9f;

    public static int Pages => (ChallengePieces.All.Count + PerPage - 1) / PerPage;

    public static void Register(Engine engine)
    {
        for (var page = 1; page <= Pages; page++)
        {
            var p = page;
            SceneNames.Register(engine, SceneNames.LineRunPiecesPage(page), e => Build(e, p));
        }
    }

    public static void Build(Engine engine, int page)
    {
        var camera = ScreenKit.Camera(engine, Rows * CellHeight / 2f, Palette.SkyBottom);
        var halfWidth = camera.HalfWidth;
        engine.CreateObject("Sky").AddComponent(new SpriteRenderer
        {
            Sprite = ArtNames.BackgroundDay, Size = new Vector2(halfWidth * 2, camera.HalfHeight * 2), SortingLayer = SortingLayers.Background,
        });
        var canvas = Ui.Canvas(engine);
        var pieces = ChallengePieces.All;
        for (var slot = 0; slot < PerPage; slot++)
        {
            var index = (page - 1) * PerPage + slot;
            if (index >= pieces.Count) break;
            var col = slot % Columns;
            var row = slot / Columns;
            var left = -halfWidth + col * (halfWidth * 2 / Columns);
            var groundTop = camera.HalfHeight - (row + 1) * CellHeight + 1.4f;
            var ground = engine.CreateObject("Ground" + index);
            ground.Transform.Position = new Vector2(left + CellWidth / 2, groundTop - 0.7f);
            ground.AddComponent(new SpriteRenderer { Sprite = LineRunArt.Track, Size = new Vector2(CellWidth - 0.4f, 1.4f), SortingLayer = SortingLayers.Foreground });
            engine.Instantiate(PieceTemplates.Build(pieces[index]), new Vector2(left + 2f, groundTop));

            var at = camera.WorldToScreenPoint(new Vector2(left + 1f, camera.HalfHeight - row * CellHeight - 0.9f));
            Ui.Label(canvas, "Label" + index, at + new Vector2(330, 0), index.ToString("00", CultureInfo.InvariantCulture) + "  " + pieces[index].Name,
                30, Ui.Light, 680, TextAlignment.Left, bold: true, outline: new Color32(0, 0, 0, 200));
        }
        engine.CreateObject("Still").AddComponent(new StandStill());
    }

    /// <summary>Holds time still and shows every pickup (a multiplier hides itself half the time when it starts).</summary>
    private sealed class StandStill : Component
    {
        protected override void Start()
        {
            Time.TimeScale = 0f;
            // coins face the viewer
            foreach (var spin in Engine.FindObjectsOfType<Endless.SpinAnimation>()) spin.Stop();
        }

        protected override void LateUpdate()
        {
            foreach (var m in Engine.FindObjectsOfType<Endless.ScoreMultiplierController>(includeInactive: true))
                if (!m.GameObject.ActiveSelf) m.GameObject.SetActive(true);
        }

        protected override void OnDestroy() => Time.TimeScale = 1f;
    }
}
