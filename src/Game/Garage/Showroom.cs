using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Presentation;
using Game.Vehicles;
using static Game.Garage.GaragePalette;
using static Game.Ui.UiFactory;

namespace Game.Garage;

/// The garage's showroom: the room and its camera, the four vehicles on the turntable with the
/// carousel's buttons, the customisation of slots 1, 2 and 4, the plate, the outside links, the music,
/// and the covers of the drive launch. The editor state is the vehicle-1 state.
public static class Showroom
{
    static readonly string[] VehicleNames = ["", "HATCHBACK", "SALOON", "POLICE", "ELECTRIC GT"];
    /// The plate field's well: dark, so the white text and caret the field draws read on it.
    public static readonly Color PlateFieldColor = Color.FromBytes(46, 52, 70);

    public static void Compose(Scene scene, GameObject canvas, GameObject interact)
    {
        var spawn = Room(scene);
        var rig = CameraRig(scene, spawn);
        var menu = Carousel(scene, interact, spawn, rig);
        Customisation(scene, interact, menu, spawn, rig);
        Plate(scene, interact);
        LinksAndMusic(scene, interact);
        Game.Ui.ScreenNote.Of(scene);
        LaunchCovers(scene, menu);
        // The editor state is vehicle 1's.
        foreach (var other in new[] { menu.Back1, menu.Back2, menu.Back3, menu.Next3, menu.Next4, menu.Select2, menu.Select3, menu.Select4, menu.TuningBut2, menu.TuningBut4, menu.ColorChanger2, menu.ColorChanger4 })
            other!.SetActive(false);
    }

    /// The room, its display spot (returned) and what the shown vehicle stands on once it is switched
    /// on: the floor and the turntable's top.
    static Transform Room(Scene scene)
    {
        var room = scene.Add(GarageRoom.Build());
        var spawn = room.FindDescendant("DisplaySpot") ?? scene.Create("SpawnPos");
        spawn.Name = "SpawnPos";
        var floor = room.AddChild("FloorCollider", new Vector3(0, -0.5f, 0));
        floor.AddComponent(new Engine.Physics.BoxCollider { Size = new Vector3(18, 1, 18) });
        var table = room.AddChild("TurntableCollider", new Vector3(0, GarageRoom.DisplayHeight - 0.5f, 0));
        table.AddComponent(new Engine.Physics.BoxCollider { Size = new Vector3(6.4f, 1, 6.4f) });
        return spawn.Transform;
    }

    /// The menu camera orbiting the display spot (through a focus point the tuning panel moves), and
    /// its zoom.
    static GameObject CameraRig(Scene scene, Transform spawn)
    {
        var rig = scene.Create("CameraRig", new Vector3(3, 1.5f, 6));
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 52;
        camera.ClearColor = Color.FromBytes(20, 22, 28);
        var orbit = rig.AddComponent<Presentation.VehicleCamera>();
        orbit.MenuCam = true;
        orbit.ThirdPersonDistance = 6.4f;
        orbit.OrbitPitch = 6;
        orbit.FieldOfView = 52;
        orbit.LookHeight = 0.7f;
        var focus = scene.Create("CameraFocus", spawn.Position);
        focus.Transform.Rotation = spawn.Rotation;
        orbit.Target = focus.Transform;
        // The room is open round the turntable; the shown car itself is no scenery to keep out of.
        orbit.AvoidScenery = false;
        (orbit.UseHoodView, orbit.UseWheelView, orbit.UseFixedView, orbit.UseCinematicView, orbit.UseTopView) = (false, false, false, false, false);

        var zoom = scene.Create("CameraZoom").AddComponent<CameraZoom>();
        zoom.Cam = rig;
        zoom.vehiclecam = true;
        zoom.zoomOutMin = 28;
        zoom.zoomOutMax = 62;
        return rig;
    }

    /// The four vehicles, the arrows that step through them and the drive buttons.
    static CarSelectMenu Carousel(Scene scene, GameObject interact, Transform spawn, GameObject rig)
    {
        var runtime = scene.Runtime;
        var menu = scene.Create("CarSelectMenu").AddComponent<CarSelectMenu>();
        menu.SpawnPos = spawn;
        menu.CameraRig = rig;
        menu.Vehicle1 = DisplayVehicle(runtime, 1);
        menu.Vehicle2 = DisplayVehicle(runtime, 2);
        menu.Vehicle3 = DisplayVehicle(runtime, 3);
        menu.Vehicle4 = DisplayVehicle(runtime, 4);

        // Back buttons share one spot, as do the forward ones: the highest-numbered shown one is drawn
        // last and takes the press.
        var arrow = new Vector2(84, 76);
        menu.Back1 = Button(interact, "Back1", "<", Bottom, new Vector2(-200, -28), arrow, menu.Back1Vehicle);
        menu.Back2 = Button(interact, "Back2", "<", Bottom, new Vector2(-200, -28), arrow, menu.Back2Vehicle);
        menu.Back3 = Button(interact, "Back3", "<", Bottom, new Vector2(-200, -28), arrow, menu.Back3Vehicle);
        menu.Next2 = Button(interact, "Next2", ">", Bottom, new Vector2(200, -28), arrow, menu.Next2Vehicle);
        menu.Next3 = Button(interact, "Next3", ">", Bottom, new Vector2(200, -28), arrow, menu.Next3Vehicle);
        menu.Next4 = Button(interact, "Next4", ">", Bottom, new Vector2(200, -28), arrow, menu.Next4Vehicle);
        Action[] plays = [menu.PlayVeh1, menu.PlayVeh2, menu.PlayVeh3, menu.PlayVeh4];
        var selects = new GameObject[4];
        for (int slot = 1; slot <= 4; slot++)
        {
            selects[slot - 1] = Button(interact, $"Select{slot}", "", Bottom, new Vector2(0, -28), new Vector2(280, 76), plays[slot - 1], AccentColor);
            var caption = Label(selects[slot - 1], "Caption", "DRIVE", Center, new Vector2(0, -10), new Vector2(260, 40), 30);
            caption.Bold = true;
            caption.Color = Color.FromBytes(20, 20, 24);
            Label(selects[slot - 1], "VehicleName", VehicleNames[slot], Center, new Vector2(0, 20), new Vector2(260, 24), 17).Color = Color.FromBytes(40, 36, 30);
        }
        (menu.Select1, menu.Select2, menu.Select3, menu.Select4) = (selects[0], selects[1], selects[2], selects[3]);
        return menu;
    }

    /// Slots 1, 2 and 4: each its paint component, its TUNING button and its panel; the camera makes
    /// room for an open panel.
    static void Customisation(Scene scene, GameObject interact, CarSelectMenu menu, Transform spawn, GameObject rig)
    {
        var framing = scene.Create("TuningFraming").AddComponent<TuningFraming>();
        (framing.Spot, framing.Camera) = (spawn, rig.Transform);
        framing.Focus = rig.Get<Presentation.VehicleCamera>().Target;
        var changers = new Dictionary<int, VehicleCustomizer>();
        var buttons = new Dictionary<int, GameObject>();
        var panels = new Dictionary<int, GameObject>();
        foreach (var slot in new[] { 1, 2, 4 })
        {
            var holder = scene.Create($"ColorChanger{slot}");
            changers[slot] = Customizer(scene.Runtime, holder, slot);
            var tuningButton = Button(interact, $"TuningBut{slot}", "TUNING", BottomLeft, new Vector2(24, -36), new Vector2(190, 60));
            var panel = TuningPanelUi.Build(interact, slot, changers[slot]);
            var press = tuningButton.AddComponent<TuningButPress>();
            press.TuningCarPanel = panel;
            tuningButton.Get<Button>().Click += press.OpenCloseTuningCarPanel;
            panel.SetActive(false);
            (buttons[slot], panels[slot]) = (tuningButton, panel);
            framing.Panels.Add(panel);
        }
        (menu.ColorChanger1, menu.ColorChanger2, menu.ColorChanger4) = (changers[1].GameObject, changers[2].GameObject, changers[4].GameObject);
        (menu.TuningBut1, menu.TuningBut2, menu.TuningBut4) = (buttons[1], buttons[2], buttons[4]);
        (menu.TuningPanel1, menu.TuningPanel2, menu.TuningPanel4) = (panels[1], panels[2], panels[4]);
    }

    /// The plate field and its OK button; the plate component puts the text on the shown car.
    static void Plate(Scene scene, GameObject interact)
    {
        var plateBox = Panel(interact, "PlateBox", BottomRight, new Vector2(-24, -110), new Vector2(300, 64));
        Label(plateBox, "PlateLabel", "PLATE", Left, new Vector2(12, 0), new Vector2(70, 30), 18, TextAlign.Left).Color = new Color(1, 1, 1, 0.7f);
        // The field draws what is typed, and its caret, in white: it sits on a dark well.
        var field = Element(plateBox, "PlateInput", Left, new Vector2(80, 0), new Vector2(150, 44));
        field.AddComponent<Image>().Color = PlateFieldColor;
        field.Get<Image>().CornerRadius = 6;
        var input = field.AddComponent<InputField>();
        input.CharacterLimit = LicensePlate.PlateLength;
        input.Placeholder = "B 00 ABC";
        var plate = scene.Create("LicensePlate").AddComponent<LicensePlate>();
        plate.menu = true;
        plate.user_input = input;
        input.EndEdit += _ => plate.SetLicense();
        Button(plateBox, "SetLicense", "OK", Right, new Vector2(-8, 0), new Vector2(56, 44), plate.SetLicense, AccentColor);
    }

    /// The five outside links and the garage music with its switch.
    static void LinksAndMusic(Scene scene, GameObject interact)
    {
        var links = scene.Create("OpenLinks").AddComponent<OpenLinks>();
        var linkRow = Element(interact, "Links", TopLeft, new Vector2(24, 96), new Vector2(520, 36));
        (string Name, string Caption, Action Open)[] linkButtons =
        [
            ("OpenPrivacyPolicy", "Privacy", links.OpenPrivacyPolicy), ("OpenMoreGames", "More games", links.OpenMoreGames),
            ("OpenFB", "Facebook", links.OpenFB), ("OpenInstagram", "Instagram", links.OpenInstagram), ("OpenYouTube", "YouTube", links.OpenYouTube),
        ];
        for (int i = 0; i < linkButtons.Length; i++)
            Button(linkRow, linkButtons[i].Name, linkButtons[i].Caption, Left, new Vector2(i * 104, 0), new Vector2(98, 34), linkButtons[i].Open);

        var music = scene.Create("MenuAudio");
        var source = music.AddComponent<AudioSource>();
        source.IsMusic = true;
        source.Loop = true;
        source.Volume = 0.6f;
        source.PlayOnAwake = true;
        source.Clip = GarageAssets.Music();
        var menuMusic = scene.Create("MenuMusic").AddComponent<MenuMusic>();
        menuMusic.MenuAudio = music;
        var off = menuMusic.MusicOFFBut = Button(interact, "MusicOFFBut", "MUSIC ON", Top, new Vector2(80, 16), new Vector2(140, 44), menuMusic.MusicOFF);
        var on = menuMusic.MusicONBut = Button(interact, "MusicONBut", "MUSIC OFF", Top, new Vector2(80, 16), new Vector2(140, 44), menuMusic.MusicON);
        on.SetActive(false);
        // Each music button also swaps itself for the other, so the one shown says what a press does.
        off.Get<Button>().Click += () => { off.SetActive(false); on.SetActive(true); };
        on.Get<Button>().Click += () => { on.SetActive(false); off.SetActive(true); };
    }

    /// The launch covers, over everything: black, then the loading picture with its hint line.
    static void LaunchCovers(Scene scene, CarSelectMenu menu)
    {
        var covers = Canvas(scene, "Covers", sortOrder: 10);
        menu.BlackScreen = Cover(covers, "BlackScreen", Color.Black);
        menu.LoadingScreen = Cover(covers, "LoadingScreen", Color.White);
        menu.LoadingScreen.Get<Image>().Texture = Game.Content.Textures.Loading;
        // The picture says what is happening; the line under it says where the keys are.
        Label(menu.LoadingScreen, "LoadingHint", "F1 lists the keys  ·  T takes the car back to the road", Bottom, new Vector2(0, -18), new Vector2(900, 36), 22).Bold = true;
        menu.BlackScreen.SetActive(false);
        menu.LoadingScreen.SetActive(false);
    }

    /// A vehicle as the garage shows it: the kit fitted but switched off, held still on the turntable,
    /// taking no keys and with the engine quiet.
    static GameObject DisplayVehicle(Runtime runtime, int slot)
    {
        var vehicle = VehicleCatalog.Template(runtime, slot, $"Vehicle{slot}");
        var controller = VehicleRig.Equip(vehicle, slot);
        controller.Enabled = false;
        controller.CanControl = false;
        controller.IsPlayerVehicle = false;
        controller.StartEngineOnStart = false;
        controller.DamageEnabled = false;
        vehicle.Get<Engine.Physics.Rigidbody>().IsKinematic = true;
        GlowingUnderside(runtime, vehicle);
        // The display car stands with its front wheels turned.
        var wheels = vehicle.Transform.Find(Game.Content.VehicleParts.Wheels)!;
        foreach (var front in new[] { Game.Content.VehicleParts.WheelFL, Game.Content.VehicleParts.WheelFR })
            wheels.Find(front)!.GameObject.AddComponent(new MenuWheels { leftwheel = true });
        return vehicle;
    }

    /// Under the bright garage lights an LED set's own glow is lost: on the display car each set also
    /// lights a pool of its colour on the turntable, and its lamps shine brighter and further.
    static void GlowingUnderside(Runtime runtime, GameObject vehicle)
    {
        var info = vehicle.Get<Game.Content.VehicleModelInfo>();
        var leds = vehicle.Transform.Find(Game.Content.VehicleParts.Leds);
        if (leds is null) return;
        var disk = runtime.Asset("garage.ledPool", () => Game.Content.Primitives.Disk(1f, 40).ToMesh("LedPool"));
        var fade = runtime.Asset("garage.ledPoolFade", PoolFade);
        for (int set = 1; set <= Game.Content.VehicleParts.LedSetCount; set++)
        {
            var led = leds.Find(Game.Content.VehicleParts.Led(set))?.GameObject;
            if (led is null) continue;
            var colour = Game.Content.Materials.LedColours[set - 1];
            var material = runtime.Asset($"garage.ledPool{set}", () => new Material($"LedPool{set}")
            {
                Color = colour.WithAlpha(0.9f), Emission = colour, Unlit = true, Transparent = true, MainTexture = fade,
            });
            var pool = led.AddChild("FloorGlow", new Vector3(0, 0.012f, 0));
            pool.Transform.LocalScale = new Vector3(info.Width * 1.05f, 1f, info.Length * 0.78f);
            pool.AddComponent(new MeshRenderer { Mesh = disk, Material = material });
            foreach (var light in led.GetComponentsInChildren<Light>(includeHidden: true))
            {
                light.Intensity *= 2.5f;
                light.Range *= 1.6f;
            }
        }
    }

    /// White, fading from the middle to nothing at the rim: a pool of light, soft at its edge.
    static Engine.Assets.Texture PoolFade()
    {
        const int size = 64;
        var texture = new Engine.Assets.Texture("LedPoolFade", size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Min(MathF.Sqrt(dx * dx + dy * dy), 1f);
                texture.SetPixel(x, y, 255, 255, 255, (byte)(255 * MathF.Min(1f, 1.6f * (1 - r))));
            }
        return texture;
    }

    static VehicleCustomizer Customizer(Runtime runtime, GameObject holder, int slot)
    {
        var m = VehicleCatalog.Materials(runtime, slot);
        VehicleCustomizer c = slot switch
        {
            1 => holder.AddComponent(new ColorChanger1 { Car1Mat = m.Body, Rims1Mat = m.Rims, Windows1Mat = m.Windows, Windows100 = DarkTint }),
            2 => holder.AddComponent(new ColorChanger2 { Car2Mat = m.Body, Rims2Mat = m.Rims, Windows2Mat = m.Windows, Windows200 = DarkTint }),
            _ => holder.AddComponent(new ColorChanger4 { Car4Mat = m.Body, Rims4Mat = m.Rims, Windows4Mat = m.Windows, Windows400 = DarkTint }),
        };
        (c.Black, c.White, c.Blue, c.Green, c.Yellow, c.Red, c.Pink, c.Brown) =
            (PaintColors[0], PaintColors[1], PaintColors[2], PaintColors[3], PaintColors[4], PaintColors[5], PaintColors[6], PaintColors[7]);
        (c.Windows0, c.Windows50) = (ClearTint, MediumTint);
        var jobs = GarageAssets.Paintjobs();
        (c.Paintjob1, c.Paintjob2, c.Paintjob3, c.Paintjob4, c.Paintjob5) = (jobs[0], jobs[1], jobs[2], jobs[3], jobs[4]);
        var horns = new GameObject[5];
        for (int k = 0; k < 5; k++)
        {
            horns[k] = holder.AddChild($"Horn{k + 1}");
            horns[k].AddComponent(new AudioSource { Clip = GarageAssets.Horn(k + 1) });
        }
        (c.Horn1, c.Horn2, c.Horn3, c.Horn4, c.Horn5) = (horns[0], horns[1], horns[2], horns[3], horns[4]);
        return c;
    }

}
