/*
 * Builds the scene objects of the production overview and hands the parts that change at run time
 * to the fields of the window and its station panels. Build lays everything out from the top of
 * the content down: two fixed stations, the total, then the list, with the button at the bottom.
 * The fixed panels and the list's rows come from the same Row method, so a change there shows in
 * both. No game data is read here; texts that depend on a zone start empty and are filled when the
 * window and its panels are set up.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The production overview's template: a full-screen window under the top bar with the workplace and transporter
/// panels, the factories' total, the scrolling factory list and the button that starts every supervisor.
/// </summary>
public static class ProductionOverviewTemplate
{
    public const string TitleKey = "#production_title";
    public const string TotalKey = "#factories_total";
    public const string ActivateKey = "#activate_all";

    /// <summary>The line with the station's picture, title and speed, above its supervisor line.</summary>
    public const float HeaderHeight = 104f;

    /// <summary>
    /// Header, supervisor line and 12 units left free below it. The places of the transporter, the
    /// total and the list are computed from this height, so they move along when it changes.
    /// </summary>
    public const float RowHeight = HeaderHeight + SupervisorWindowsTemplate.RowHeight + 12f;

    /// <summary>
    /// Returns the root of the finished window. The fields set on the window here are the ones it
    /// reads in Init and when it is shown.
    /// </summary>
    public static SceneObject Build()
    {
        var root = WindowLook.FullScreen<ProductionOverviewWindow>(nameof(ProductionOverviewWindow), TitleKey, belowTopBar: true, out var window, out var content);
        var panel = (RectTransform)content.Parent!;
        // Takes the first text found under the panel, so it has to run while the content is still
        // empty; the station panels and the total add texts of their own further down.
        ScreenLook.Localized(panel.Owner.GetComponentInChildren<RichText>(includeInactive: true)!, TitleKey);
        WindowLook.CloseButton(window, panel);

        // Stacks the stations with a gap of 16: the first starts at 0, the second at -(RowHeight +
        // 16), and the total follows at twice that distance.
        window.workplacePanel = StationPanel(content, "Workplace", 0f, WindowLook.Raised);
        window.transporterPanel = StationPanel(content, "Transporter", -(RowHeight + 16f), WindowLook.RaisedAlternate);

        var total = WindowLook.Rect(content, "Total", new Vector2(0.5f, 1f), new Vector2(0f, -2f * (RowHeight + 16f)), new Vector2(936f, 90f));
        var label = WindowLook.Stretched(total, "Label", new Vector2(24f, 0f), new Vector2(-360f, 0f));
        ScreenLook.Localized(WindowLook.Text(label, TotalKey, WindowLook.BodySize, WindowLook.BodyText, UIAlignment.Left), TotalKey);
        var value = WindowLook.Rect(total, "Value", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(340f, 80f));
        value.Pivot = new Vector2(1f, 0.5f);
        window.totalFactoryProductionText = WindowLook.Text(value, string.Empty, 46f, WindowLook.Good, UIAlignment.Right, bold: true);
        // Keeps a long number on one line instead of breaking it inside its box.
        window.totalFactoryProductionText.WordWrap = false;

        BuildList(window, content);
        window.activateAllManagersButton = WindowLook.PrimaryButton(content, "Activate All Button", ActivateKey, new Vector2(0.5f, 0f), new Vector2(0f, 10f), 600f, out var activate);
        ScreenLook.Localized(activate, ActivateKey);
        return root;
    }

    /// <summary>One station's panel: its picture, title and speed, and its supervisor line under them.</summary>
    public static SceneObject StationRow() => Row("Factory", WindowLook.Raised, "factory").Owner;

    /// <summary>
    /// Places a row at a fixed height under the content's top edge. The name also picks the
    /// picture: exactly "Transporter" gets the ship and any other name the planet, so renaming a
    /// panel can change its art.
    /// </summary>
    private static ControllerOverviewPanel StationPanel(RectTransform content, string name, float y, Color color)
    {
        var rt = Row(name, color, name == "Transporter" ? "ship" : "planet");
        rt.SetParent(content, worldPositionStays: false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0f, y);
        return rt.Owner.GetComponent<ControllerOverviewPanel>()!;
    }

    /// <summary>
    /// Makes a detached row with its ControllerOverviewPanel already wired. The caller parents it:
    /// StationPanel under the content, while StationRow hands it out as the list's row builder.
    /// </summary>
    private static RectTransform Row(string name, Color color, string art)
    {
        var rt = SceneObject.CreateRect(name).RectTransform!;
        rt.SizeDelta = new Vector2(936f, RowHeight);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        WindowLook.Picture(rt, WindowLook.BandSprite, color);
        var panel = rt.Owner.AddComponent<ControllerOverviewPanel>();
        var header = WindowLook.Rect(rt, "Header", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(936f, HeaderHeight));
        header.Pivot = new Vector2(0.5f, 1f);
        var icon = WindowLook.Rect(header, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(88f, 88f));
        icon.Pivot = new Vector2(0f, 0.5f);
        // Only the planet art is asked for at an explicit size.
        WindowLook.Picture(icon, ArtGenerators.Create(art, art == "planet" ? "size=128" : string.Empty), Color.White, sliced: false);
        var title = WindowLook.Rect(header, "Title", new Vector2(0f, 0.5f), new Vector2(136f, 0f), new Vector2(456f, 96f));
        title.Pivot = new Vector2(0f, 0.5f);
        panel.titleText = WindowLook.Text(title, string.Empty, WindowLook.BodySize, WindowLook.BodyText, UIAlignment.Left);
        var speed = WindowLook.Rect(header, "Speed", new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(320f, 90f));
        speed.Pivot = new Vector2(1f, 0.5f);
        panel.productionSpeedText = WindowLook.Text(speed, string.Empty, 46f, WindowLook.SoftCurrency, UIAlignment.Right, bold: true);
        panel.productionSpeedText.WordWrap = false;

        // The supervisor line is built without its action buttons and hung directly under the
        // header, at -HeaderHeight.
        var supervisor = SupervisorWindowsTemplate.BuildRow(900f, withActions: false).RectTransform!;
        supervisor.SetParent(rt, worldPositionStays: false);
        supervisor.AnchoredPosition = new Vector2(0f, -HeaderHeight);
        supervisor.Owner.GetComponent<Image>()!.Color = WindowLook.SpaceDeep.WithAlpha(0.45f);
        // The panel treats this as optional and leaves the line out when it is null, whereas the
        // Image fetched just before must exist.
        panel.supervisorInfo = supervisor.Owner.GetComponent<SupervisorInfoPanel>();
        return rt;
    }

    /// <summary>
    /// Fills the space between the total and the button with the scrolling list.
    /// </summary>
    private static void BuildList(ProductionOverviewWindow window, RectTransform content)
    {
        // The total starts at 2 * (RowHeight + 16) and is 90 high, so 110 leaves a gap of 20
        // before the list. Change this together with the total's size.
        var top = (2f * (RowHeight + 16f)) + 110f;
        // The bottom inset leaves room for the button, which sits 10 above the content's lower
        // edge.
        var viewport = WindowLook.Stretched(content, "Factories", new Vector2(0f, WindowLook.ButtonHeight + 40f), new Vector2(0f, -top));
        WindowLook.Picture(viewport, WindowLook.BandSprite, WindowLook.Space.WithAlpha(0.6f), raycastTarget: true);
        WindowLook.VerticalScroll(viewport, 936f, out var list);
        window.factoriesPanelSet = WindowLook.InfiniteList<ControllerOverviewPanel>(list, viewport, list, 16f, StationRow);
    }
}
