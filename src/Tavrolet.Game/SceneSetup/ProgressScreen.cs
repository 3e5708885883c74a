/*
 * Lays out the account screen once and leaves its working parts on the Server controller, which
 * later shows, hides and fills them. Build makes the background, the home view and then the pop-up
 * panels; each private builder returns its root object and stores the labels and buttons that
 * change later in Server fields. Clicks go to Server handlers, except the play actions, which go
 * to the game script. The class keeps no state of its own. Build has to run before PromoPanels,
 * SharePanel and NewGamePanel, which read the fields it sets.
 */
using Tavrolet.Engine;

namespace Tavrolet.Game.SceneSetup;

/// <summary>
/// The account screen (Scene_Progress): the home view Panel_Progress with the ten level buttons and the
/// play button, and the panels opened from it (account, prize guarantee, manual, exit dialog, language).
/// Each level button stacks its markers: completed beneath, current in the middle, lock on top; the
/// account controller only hides locks and current markers as levels are reached.
/// </summary>
public static class ProgressScreen
{
    /// <returns>The play button (Button_Activ_Level).</returns>
    /// <param name="pipes">The game's pipes-passed label and <paramref name="target"/> its level target, shown on the current level's card.</param>
    public static Button Build(Ui ui, GameObject screen, Server server, Script_Game game, Text pipes, Text target)
    {
        // Creation order is drawing order: the background goes first, then the home view, and the
        // panels last so that they cover both.
        LoadingScreen.Background(ui, screen, "Progress_Background", "sprites/bg_4.png", dim: 0.35f);
        var home = ui.Node(screen, "Panel_Progress", 0, 0, 720, 1280);
        var play = BuildHome(ui, home, server, game, pipes, target);

        // Kabinet, Garant, Manual and Close_Game come back already hidden, so only the home view
        // shows until a Server handler opens one of them.
        server.Panel_Kabinet = BuildKabinet(ui, screen, server);
        server.Panel_Garant = BuildGarant(ui, screen, server);
        server.Panel_Manual = BuildManual(ui, screen, server);
        server.Panel_Close_Game = BuildCloseGame(ui, screen, server);
        server.Panel_Language = LanguagePanel.Build(ui, screen, server.Click_Button_Close_Panel_Language);

        // The promo, share and new-game builders hang their panels on Scene_Progress and their
        // corner buttons on Panel_Progress, so both must be set before those builders run.
        server.Scene_Progress = screen;
        server.Panel_Progress = home;
        return play;
    }

    /// <summary>
    /// Builds the title, the ten level tiles, the play button and the icon row, then copies the
    /// tile markers to the controller. It hides no marker, so every tile starts with its lock
    /// showing; unlocking is left to the controller.
    /// </summary>
    static Button BuildHome(Ui ui, GameObject home, Server server, Script_Game game, Text pipes, Text target)
    {
        var title = ui.Localized(home, "Text_Progress_Title", "progress.title", new(0, 540, 640, 90), new(60) { Color = Color.White });
        title.outlineWidth = 4;
        title.outlineColor = Ui.Ink;

        // Tile fills these as a side effect, level n at index n - 1. The Select that calls Tile is
        // lazy, but spreading it into the column's list runs it at once, so all thirty entries are
        // set before the copies to Server below.
        var zamok = new GameObject[10];
        var activ = new GameObject[10];
        var complete = new GameObject[10];

        // A level's card: its number, a check once passed, and over those the current-level button or the lock.
        GameObject Tile(int n)
        {
            string number = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The current level is a button: a tap on it plays, like the play button.
            var current = ui.Button(null, $"Activ_{n}", new(300, 112), new(game.Click_Button_Activ_Level));
            // Each of the ten cards gets its own LevelPipes with its own label, while all share
            // the same two source labels, pipes and target, from the game screen.
            var shown = current.gameObject.AddComponent<LevelPipes>();
            current.gameObject.With(
                ui.Label(null, $"Activ_{n}_Number", number, new(-90, 0, 90, 90), new(56) { Color = Color.White }),
                ui.Picture(null, $"Activ_{n}_Icon", "sprites/icons/play.png", new(95, 0, 56, 56)),
                shown.label = ui.Label(null, $"Activ_{n}_Pipes", "", new(120, 44), new(26) { Color = Color.White }));
            // The label is created inside the With call above, so its outline can only be set
            // after that call.
            shown.label.outlineWidth = 2;
            shown.label.outlineColor = ButtonLook.SoftOutline;
            (shown.pipes, shown.target) = (pipes, target);

            var locked = ui.Node(null, $"Zamok_{n}", new(300, 112));
            var shade = locked.AddComponent<Image>();
            // Opaque, so nothing of the current-level button under it shows through.
            shade.texture = ui.Tex("sprites/ui/panel_dark_solid.png");
            shade.drawMode = DrawMode.Sliced;
            shade.sliceBorder = 48;
            shade.sliceScale = 0.75f;
            shade.color = new Color(0.55f, 0.55f, 0.6f);
            // The lock must take the tap itself. The button beneath it passes no level number to
            // its handler, so a tap slipping through a locked tile would start play just as the
            // play button does.
            shade.raycastTarget = true;

            // With attaches the layers in argument order, so the lock has to stay last. The number
            // is repeated in the same box on the base, the current card and the lock, because each
            // upper layer covers the one below; this way the digit stays in place when a layer is
            // hidden.
            return ui.Panel(null, $"Level_{n}", new(300, 112), dark: true).With(
                ui.Label(null, $"Level_{n}_Number", number, new(-90, 0, 90, 90), new(56) { Color = Ui.Gold }),
                ui.Localized(null, $"Level_{n}_Text", "hud.level", new(40, 0, 170, 60), new(30) { Color = Ui.Cream }),
                complete[n - 1] = ui.Node(null, $"Complete_{n}", new(300, 112)).With(
                    ui.Picture(null, $"Complete_{n}_Icon", "sprites/icons/check.png", new(115, 0, 56, 56))),
                activ[n - 1] = current,
                zamok[n - 1] = locked.With(
                    ui.Label(null, $"Zamok_{n}_Number", number, new(-90, 0, 90, 90), new(56) { Color = new Color(1, 1, 1, 0.5f) }),
                    ui.Picture(null, $"Zamok_{n}_Icon", "sprites/icons/lock.png", new(80, 0, 60, 60))));
        }

        // Five rows of two, level 1 at the top left, between the title and the play button.
        home.With(ui.Column("Level_Tiles", Box.At(0, 140), 18, [.. Enumerable.Range(0, 5).Select(row =>
            ui.Row($"Level_Row_{row + 1}", Box.At(0, 0), 20, Tile(2 * row + 1), Tile(2 * row + 2)))]));

        // Sits in the gap between tiles and icons. Five rows of 112 with four gaps of 18 are 632
        // tall around 140, ending at -176; this button spans -240 to -360, and the icon row begins
        // at -410. Another tile row would add 130 and need these positions reworked.
        var play = ui.Button(home, "Button_Activ_Level", new(0, -300, 480, 120), new(game.Click_Button_Activ_Level) { Caption = "progress.play", Style = ButtonStyle.Orange, Icon = "play", CaptionSize = 48 });

        // One entry makes one slot: Name also yields the "_Slot" and "_Caption" object names, and
        // Key is the caption's string key. The 136-wide captions set the slot width, so five slots
        // take 680 of the view's 720; a sixth would need 816 and not fit.
        var icons = new (string Name, Action Click, string Key, string Icon, ButtonStyle Style)[]
        {
            ("Button_Kabinet", server.Click_Button_Kabinet, "progress.kabinet", "user", ButtonStyle.Blue),
            ("Button_Garant", server.Click_Button_Garant, "progress.garant", "trophy", ButtonStyle.Purple),
            ("Button_Manual", server.Click_Button_Manual, "progress.manual", "info", ButtonStyle.Blue),
            ("Button_Language", server.Click_Button_Language, "progress.language", "globe", ButtonStyle.Purple),
            ("Button_Close_Game_Progress", server.Click_Button_Close_Game, "progress.exit", "exit", ButtonStyle.Red),
        };
        // A row of captioned icon buttons along the bottom.
        home.With(ui.Row("Progress_Icons", Box.At(0, -492.5f), 0, [.. icons.Select(i =>
            ui.Column(i.Name + "_Slot", Box.At(0, 0), 5,
                ui.Button(null, i.Name, new(120, 120), new(i.Click) { Style = i.Style, Icon = i.Icon }),
                ui.Localized(null, i.Name + "_Caption", i.Key, new(136, 40), new(22) { Color = Color.White })))]));

        // Index i goes to the field numbered i + 1, for example zamok[0] to Zamok_1 and zamok[9]
        // to Zamok_10. A slip here would make the controller unlock or mark the wrong level.
        server.Zamok_1 = zamok[0]; server.Zamok_2 = zamok[1]; server.Zamok_3 = zamok[2]; server.Zamok_4 = zamok[3]; server.Zamok_5 = zamok[4];
        server.Zamok_6 = zamok[5]; server.Zamok_7 = zamok[6]; server.Zamok_8 = zamok[7]; server.Zamok_9 = zamok[8]; server.Zamok_10 = zamok[9];
        server.Activ_1 = activ[0]; server.Activ_2 = activ[1]; server.Activ_3 = activ[2]; server.Activ_4 = activ[3]; server.Activ_5 = activ[4];
        server.Activ_6 = activ[5]; server.Activ_7 = activ[6]; server.Activ_8 = activ[7]; server.Activ_9 = activ[8]; server.Activ_10 = activ[9];
        server.Complete_1 = complete[0]; server.Complete_2 = complete[1]; server.Complete_3 = complete[2]; server.Complete_4 = complete[3]; server.Complete_5 = complete[4];
        server.Complete_6 = complete[5]; server.Complete_7 = complete[6]; server.Complete_8 = complete[7]; server.Complete_9 = complete[8]; server.Complete_10 = complete[9];
        return play;
    }

    /// <summary>
    /// Builds the hidden account panel. Its value labels start empty or at "0" and are handed to
    /// Server fields, through EmailRow's return value and Row's out parameter, for the controller
    /// to fill.
    /// </summary>
    static GameObject BuildKabinet(Ui ui, GameObject screen, Server server)
    {
        var panel = ui.Panel(screen, "Panel_Kabinet", new(0, 0, 640, 1000));
        ui.Localized(panel, "Text_Kabinet_Title", "kabinet.title", new(20, 430, 300, 70), new(50));
        ui.CloseButton(panel, "Button_Close_Panel_Kabinet", server.Click_Button_Close_Panel_Kabinet);
        // Saves the whole game now, as quitting does.
        ui.Button(panel, "Button_Global_Save_Game", new(-200, 442, 196, 80), new(server.Click_Global_Save_Game) { Caption = "save.button", Style = ButtonStyle.Blue, CaptionSize = 30 });

        // The e-mail block ends at 278, just above the rows: six of 60 with five gaps of 40 are
        // 560 tall around -30, from 250 to -310. A seventh row would stretch them to 300 and -360,
        // into the e-mail and the buttons below.
        server.Kabinet_Email = EmailRow(ui, panel, "Kabinet_Email", "kabinet.email", 320);
        // The account's figures, one captioned line each.
        panel.With(ui.Column("Kabinet_Rows", Box.At(0, -30), 40,
            Row(ui, "Kabinet_Promocod", "kabinet.promocode", out server.Kabinet_Promocod),
            Row(ui, "Kabinet_Password", "kabinet.password", out server.Kabinet_Password),
            Row(ui, "Kabinet_Real_Game_Lifes", "kabinet.lives", out server.Kabinet_Real_Game_Lifes),
            Row(ui, "Kabinet_Total_Install_Promocod", "bonus.installs", out server.Kabinet_Total_Install_Promocod, "0"),
            Row(ui, "Kabinet_Total_Bonus_Lifes", "bonus.total", out server.Kabinet_Total_Bonus_Lifes, "0"),
            Row(ui, "Kabinet_Avail_Bonus_Lifes", "bonus.available", out server.Kabinet_Avail_Bonus_Lifes, "0")));

        // The collect control; the bonus-lives flow binds what it does.
        // The count of lives to collect sits on a dark badge at the button's right end, readable in its yellow.
        var get = ui.Button(panel, "Button_Get_Bonus_Lifes", new(-70, -400, 400, 96), new(() => { }) { Caption = "bonus.get", Style = ButtonStyle.Gold, Icon = "gift", CaptionSize = 30 });
        // Made before the count label so that the label draws on top; both are centred on the same
        // point, and the 72 by 56 label fits inside the 80 by 60 badge.
        var badge = ui.Picture(get.gameObject, "Kabinet_Get_Bonus_Lifes_Badge", "sprites/ui/panel_dark.png", new(150, 2, 80, 60));
        badge.drawMode = DrawMode.Sliced;
        badge.sliceBorder = 48;
        badge.sliceScale = 0.5f;
        server.Kabinet_Get_Bonus_Lifes = ui.Label(get.gameObject, "Kabinet_Get_Bonus_Lifes", "0", new(150, 2, 72, 56), new(34) { Color = new Color(1f, 254 / 255f, 0) });
        server.Kabinet_Get_Bonus_Lifes.gameObject.AddComponent<FaintLabelLook>().label = server.Kabinet_Get_Bonus_Lifes;
        // PromoPanels.Build adds the real click handler through this field, so it must be set by
        // then; until that call a click runs only the empty action above.
        server.Button_Get_Bonus_Lifes = get;
        ui.Button(panel, "Button_Update_Data", new(222, -400, 116, 96), new(server.Click_Button_Update_Data) { Style = ButtonStyle.Blue, Icon = "refresh" });
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A caption on the left and its value on the right, as one line of the account panel.</summary>
    static GameObject Row(Ui ui, string name, string key, out Text value, string text = "")
    {
        // The out parameter writes the new label straight into the caller's Server field, while
        // the returned row goes into the column.
        value = ui.Label(null, name, text, new(130, 0, 320, 60), new(30) { Align = TextAlign.Right });
        value.wrap = false;
        return ui.Node(null, name + "_Row", new(600, 60)).With(
            ui.Localized(null, name + "_Caption", key, new(-150, 0, 280, 60), new(28) { Align = TextAlign.Left, Bold = false }),
            value);
    }

    /// <summary>The e-mail gets a line of its own under its caption, and a smaller font when it is long.</summary>
    static Text EmailRow(Ui ui, GameObject panel, string name, string key, float y)
    {
        // The two offsets add up to 42, half the combined heights of 40 and 44, so caption and
        // value meet without overlapping. With y = 320 the caption spans 362 to 322 and the value
        // 322 to 278.
        ui.Localized(panel, name + "_Caption", key, new(-150, y + 22, 280, 40), new(28) { Color = Ui.Ink, Align = TextAlign.Left, Bold = false });
        var label = ui.Label(panel, name, "", new(0, y - 20, 580, 44), new(30) { Color = Ui.Ink, Align = TextAlign.Left });
        label.wrap = false;
        Ui.ShrinkToFit(label, 14);
        return label;
    }

    /// <summary>
    /// Builds the hidden prize-guarantee panel. Its text is 380 tall and centred, reaching from 190
    /// to -190, between the title's lower edge at 205 and the winners button's top at -272.
    /// </summary>
    static GameObject BuildGarant(Ui ui, GameObject screen, Server server)
    {
        var panel = ui.Panel(screen, "Panel_Garant", new(640, 900)).With(
            ui.Picture(null, "Panel_Garant_Icon", "sprites/icons/trophy.png", new(0, 340, 110, 110)),
            ui.Localized(null, "Text_Garant_Title", "garant.title", new(0, 240, 560, 70), new(50)),
            ui.Localized(null, "Text_Garant", "garant.text", new(560, 380), new(30) { Bold = false }),
            ui.Button(null, "Button_Real_Winners", new(0, -320, 460, 96),
                new(server.Click_Button_Real_Winners) { Caption = "garant.winners", Style = ButtonStyle.Blue, Icon = "star", CaptionSize = 32 }),
            ui.CloseButton(null, "Button_Close_Panel_Garant", server.Click_Button_Close_Panel_Garant));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the hidden manual panel. The text spans 240 to -220, only 10 below the title's lower
    /// edge, so a taller text box should grow downwards, where 92 is free above the web button.
    /// </summary>
    static GameObject BuildManual(Ui ui, GameObject screen, Server server)
    {
        var panel = ui.Panel(screen, "Panel_Manual", new(640, 980)).With(
            ui.Picture(null, "Panel_Manual_Icon", "sprites/icons/info.png", new(0, 380, 100, 100)),
            ui.Localized(null, "Text_Manual_Title", "manual.title", new(0, 285, 560, 70), new(50)),
            ui.Localized(null, "Text_Manual", "manual.text", new(0, 10, 560, 460), new(29) { Bold = false }),
            ui.Button(null, "Button_WEB_Manual", new(0, -360, 460, 96),
                new(server.Click_Button_WEB_Manual) { Caption = "manual.web", Style = ButtonStyle.Blue, Icon = "info", CaptionSize = 30 }),
            ui.CloseButton(null, "Button_Close_Panel_Manual", server.Click_Button_Close_Panel_Manual));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the hidden exit dialog with two states in one place: the save hint and save button at
    /// first, and the saved notice that replaces them.
    /// </summary>
    static GameObject BuildCloseGame(Ui ui, GameObject screen, Server server)
    {
        var panel = ui.Panel(screen, "Panel_Close_Game_Progress", new(0, 0, 600, 640));
        ui.Localized(panel, "Text_Close_Game_Question", "close.question", new(0, 230, 520, 80), new(46));

        // Despite its name this is a single text label, not a panel; its game object is what the
        // controller receives.
        var hint = ui.Localized(panel, "Panel_Text_SaveGameProgress", "close.save_hint", new(0, 120, 520, 80), new(30) { Bold = false });
        var save = ui.Button(panel, "ButtonSaveGameProgress", new(0, 10, 380, 96), new(server.Click_ButtonSaveGameProgress) { Caption = "save.button", Icon = "check" });
        // Spans 130 to -10, overlapping both the hint (160 to 80) and the save button (58 to -38).
        // Whatever shows this node therefore has to hide those two.
        var ok = ui.Node(panel, "Ok_SaveGameProgress", 0, 60, 520, 140);
        ui.Picture(ok, "Ok_SaveGameProgress_Icon", "sprites/icons/check.png", new(0, 25, 72, 72));
        ui.Localized(ok, "Ok_SaveGameProgress_Text", "save.done", new(0, -45, 500, 50), new(32) { Color = new Color(0.1f, 0.55f, 0.2f) });
        ok.SetActive(false);

        // Escape is bound to the stay button, so the key closes the dialog and never leaves the
        // game.
        panel.With(ui.Column("Panel_Close_Game_Progress_Buttons", Box.At(0, -185), 14,
            ui.Button(null, "Button_Exit_Game_Progress", new(380, 96), new(server.Click_Button_Exit_Game) { Caption = "exit.leave", Style = ButtonStyle.Red, Icon = "exit" }),
            ui.Button(null, "Button_Close_Panel_Close_Game", new(380, 96),
                new(server.Click_Button_Close_Panel_Close_Game) { Caption = "exit.stay", Style = ButtonStyle.Grey, Icon = "back", Hotkey = ButtonHotkey.Escape })));

        // The controller switches between the two states through these three references.
        server.Panel_Text_SaveGameProgress = hint.gameObject;
        server.ButtonSaveGameProgress = save;
        server.Ok_SaveGameProgress = ok;
        panel.SetActive(false);
        return panel;
    }
}
