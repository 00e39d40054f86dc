/*
 * Builds one vehicle mission scene, with the list component type and title supplied by the caller
 * so that several scenes share one layout. Build puts the TList component on the canvas first,
 * then hands it the mission buttons, back button and loading panel as they are made. Clicks reach
 * that component by method name. The focus scopes come last because they need the finished
 * buttons, including the picker arrows.
 */
using System.Globalization;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Levels.Menu;
using Corvath.Game.Weapons.Menu;
using static Corvath.Game.Content.Menus.MenuUi;

namespace Corvath.Game.Content.Menus;

/// <summary>A vehicle mission list scene: ten mission buttons (5 × 2) with locks, a back button and the loading panel.</summary>
internal static class VehicleListBuilder
{
    private const int Columns = 5;
    private const float Width = 156f, Height = 128f, Gap = 22f;

    /// <summary>
    /// The title is both the heading and the start of the canvas name.
    /// </summary>
    public static void Build<TList>(Scene scene, string title) where TList : VehicleMissionList, new()
    {
        var canvas = Canvas(title + " Canvas");
        var list = canvas.AddComponent<TList>();
        list.buttonSound = "click";
        list.back = MenuArt.Backdrop(canvas, "back", BackdropTheme.Night);
        MenuArt.Heading(canvas, title);

        var backBtn = MenuUi.Button(canvas, "backBtn", Box(new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -28), new Vector2(170, 60)),
            "◀  BACK", MenuPalette.Normal);
        backBtn.AddOperation(canvas, nameof(VehicleMissionList.OnBtnBack));
        list.backBtn = backBtn.SceneObject;

        int count = VehicleMissionList.MissionCount;
        // The grid measures 868 by 278: five widths with four gaps, and two heights with one. The
        // row count is fixed at 2, so a MissionCount above 10 would spill below it.
        var grid = Group(canvas, "Missions", Centred(0, -30, Columns * Width + (Columns - 1) * Gap, 2 * Height + Gap));
        var buttons = new Button[count];
        list.levelsContent = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            // Fills row by row: index 7 gives column 2, row 1, placed at x 356, y -150 from the
            // grid's top left corner.
            int col = i % Columns, row = i / Columns;
            var rect = Box(new Vector2(0, 1), new Vector2(0, 1), new Vector2(col * (Width + Gap), -row * (Height + Gap)), new Vector2(Width, Height));
            var b = MenuUi.Button(grid, "Mission" + number, rect, "<size=18>MISSION</size>\n<b>" + number + "</b>", MenuPalette.Level);
            MenuArt.Lock(b, "MISSION " + number, MenuPalette.Level.Radius);
            b.Interactable = false;
            // The handler name is assembled at run time, so the compiler cannot check it: TList
            // needs OnBtnLevel1 up to OnBtnLevel plus the mission count.
            b.AddOperation(canvas, "OnBtnLevel" + number);
            buttons[i] = b;
            list.levelsContent[i] = b.SceneObject;
        }

        // Along the bottom, under the missions: the vehicle and the weapon to take, each paged by its arrows.
        var low = new Vector2(0.5f, 0f);
        // Centres at -250 and 250 with a width of 440 leave 60 pixels between the two pickers.
        var (_, vehicleBack, vehicleForward) = MenuPictures.Switcher<weapontoggler>(canvas, "VehiclePicker", Box(low, low, new Vector2(-250, 16), new Vector2(440, 110)),
            MenuPictures.Vehicles, 260);
        var (_, weaponBack, weaponForward) = MenuPictures.Switcher<weapontoggler1>(canvas, "WeaponPicker", Box(low, low, new Vector2(250, 16), new Vector2(440, 110)),
            MenuPictures.Loadout, 260);

        var loading = LoadingScreens.Panel(canvas, "loading", "ROLLING OUT", VehicleMissionList.LoadDelay);
        loading.SetActive(false);
        list.loading = loading;

        var focus = canvas.AddComponent<MenuFocus>();
        focus.frame = MenuArt.FocusFrame(canvas);
        focus.scopes.Add(new FocusScope { root = loading });
        // The missions must lead this list: gridCount marks the first entries as the five-column
        // grid, and the back button and four arrows follow it.
        focus.scopes.Add(new FocusScope { buttons = [.. buttons, backBtn, vehicleBack, vehicleForward, weaponBack, weaponForward], columns = Columns, gridCount = count, back = backBtn });
    }
}
