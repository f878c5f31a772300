/*
 * Assembles the stands and item machines in code, from an empty GameObject to a wired script.
 * Register ties each template name to Stand or Machine; both add the picture, a trigger area and a
 * sound source, have the nested Panel class build an info panel, and then hand all these parts to
 * the script through its public fields. The panels do not belong to the stand's own object: they
 * sit under one screen canvas, found by name or created on first need, and stay inactive until a
 * script shows them. A machine's panel is a shop stand's panel with its texts and icon replaced.
 */
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using GloamKnights.Hud.Audio;
using GloamKnights.Player.Equipment;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.World;

/// <summary>
/// The stands and machines a level places: free stands ("WeaponStand", "ShieldStand", "ArmorStand"), shop stands
/// ("ShopWeaponStand" …), the stands a replaced weapon or shield is put down on ("WeaponDrop", "ShieldDrop") and the
/// random item machines ("CoinMachine", paid in coins with a stock; "XpMachine", paid in experience levels).
/// Each carries its info panel on the screen, shown while the player stands at it.
/// </summary>
public sealed class StandTemplates : ITemplateSource
{
    public const string Weapon = "WeaponStand", Shield = "ShieldStand", Armor = "ArmorStand";
    public const string ShopWeapon = "ShopWeaponStand", ShopShield = "ShopShieldStand", ShopArmor = "ShopArmorStand";
    public const string WeaponDrop = "WeaponDrop", ShieldDrop = "ShieldDrop";
    public const string CoinMachine = "CoinMachine", XpMachine = "XpMachine";
    public const string Sheet = "world/stands", PanelCanvas = "StandPanels";
    /// <summary>
    /// Sorting orders from back to front: the stand itself, the backing behind the item, then the
    /// item.
    /// </summary>
    public const int StandOrder = 3, BackOrder = 4, ItemOrder = 5;
    public static readonly Vector2 Area = new(1.6f, 2f);
    /// <summary>
    /// Shared by the backing and the item, so the two stay centred on each other above the stand's
    /// origin.
    /// </summary>
    public static readonly Vector2 ItemAt = new(0, 1.35f);
    /// <summary>What the coin machine drops, and the levels machine (richer things). Everything falls out and lands
    /// in front of the machine; a crate breaks open for more.</summary>
    public static readonly string[] CoinMachineStock = { "Gem", "FoodMeat", "FoodHeart", "XpOrb", "BreakableChest" };
    /// <summary>
    /// Each entry is one equal chance, so a repeated name weighs more: with all five templates
    /// found, Gem comes up 2 times in 5. The names must match registered templates, because Machine
    /// looks them up by string.
    /// </summary>
    public static readonly string[] XpMachineStock = { "Gem", "Gem", "FoodHeart", "BreakableChest", "LootVase" };

    public void Register(TemplateRegistry t)
    {
        t.Register(Weapon, go => Stand<WeaponPickup_Script>(go, shop: false, catalog: true));
        t.Register(Shield, go => Stand<ShieldPickup_Script>(go, shop: false, catalog: true));
        t.Register(Armor, go => Stand<armorPickup_Script>(go, shop: false, catalog: true));
        t.Register(ShopWeapon, go => Stand<WeaponPickup_Script>(go, shop: true, catalog: true));
        t.Register(ShopShield, go => Stand<ShieldPickup_Script>(go, shop: true, catalog: true));
        t.Register(ShopArmor, go => Stand<armorPickup_Script>(go, shop: true, catalog: true));
        // The drop stands pass catalog as false, which turns stockFromCatalog off: they are meant
        // to hold the piece the player put down, not one chosen from the catalog.
        t.Register(WeaponDrop, go => Stand<WeaponPickup_Script>(go, shop: false, catalog: false));
        t.Register(ShieldDrop, go => Stand<ShieldPickup_Script>(go, shop: false, catalog: false));
        t.Register(CoinMachine, go => Machine(go, useXp: false));
        t.Register(XpMachine, go => Machine(go, useXp: true));
    }

    private static SpriteRenderer Picture(GameObject go, Sprite? sprite, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    private static AudioSource Sound(GameObject go)
    {
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = AudioSystem.Current.Mixer.FindGroup(AudioMixer.EffectsGroup);
        return source;
    }

    private static void Area2D(GameObject go)
    {
        var area = go.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        area.Size = Area;
        // The box is raised by half its height so that it stands on the origin: with an Area of
        // 1.6 by 2 it covers x from -0.8 to 0.8 and y from 0 to 2.
        area.Offset = new Vector2(0, Area.Y / 2);
    }

    /// <summary>
    /// Builds the parts common to every stand, then adds T and fills its fields. T has to be one of
    /// the three pickup scripts in the switch: the constraint would accept another Behaviour, but
    /// no case would connect its pictures, panel or sound. A new kind of stand therefore needs its
    /// own case as well as a Register line.
    /// </summary>
    private static void Stand<T>(GameObject go, bool shop, bool catalog) where T : Behaviour, new()
    {
        var sheet = ContentFolders.Sheet(Sheet);
        Picture(go, sheet?.Get(shop ? "stand_shop" : "stand_free"), StandOrder);
        var backGo = new GameObject("Backing", go.Transform);
        backGo.Transform.LocalPosition = ItemAt;
        var back = Picture(backGo, sheet?.Get("stand_backing"), BackOrder);
        var itemGo = new GameObject("Item", go.Transform);
        itemGo.Transform.LocalPosition = ItemAt;
        // The item starts without a sprite; its renderer is handed to the script below, and only
        // this child bobs while the backing stays still.
        var item = Picture(itemGo, null, ItemOrder);
        itemGo.AddComponent<Bobbing>().height = 0.06f;
        Area2D(go);
        var source = Sound(go);

        var panel = Panel.Build(go.Name, shop, out var parts);
        var stand = go.AddComponent<T>();
        // The three scripts name their fields differently, so each case maps the same parts by
        // hand. The Statistic label becomes the damage line for a weapon and the durability line
        // for a shield or armor.
        switch (stand)
        {
            case WeaponPickup_Script w:
                (w.weaponSprite, w.weaponBackSprite, w.weaponInfoUI, w.weaponInfoAnimUI) = (item, back, panel, parts.Motion);
                (w.weaponNameUI, w.weaponDescriptionUI, w.weaponCostUI, w.weaponBuyTextUI, w.weaponDamageUI) = (parts.Name, parts.Description, parts.Cost, parts.Buy, parts.Statistic);
                (w.weaponBackgroundUI, w.weaponImageUI, w.weaponShadowImageUI) = (parts.Background, parts.Image, parts.Shadow);
                Common(w, shop, catalog, source);
                break;
            case ShieldPickup_Script s:
                (s.shieldSprite, s.shieldBackSprite, s.shieldInfoUI, s.shieldInfoAnimUI) = (item, back, panel, parts.Motion);
                (s.shieldNameUI, s.shieldDescriptionUI, s.shieldCostUI, s.shieldBuyTextUI, s.shieldDurabilityUI) = (parts.Name, parts.Description, parts.Cost, parts.Buy, parts.Statistic);
                (s.shieldBackgroundUI, s.shieldImageUI, s.shieldShadowImageUI) = (parts.Background, parts.Image, parts.Shadow);
                Common(s, shop, catalog, source);
                break;
            case armorPickup_Script a:
                (a.armorSprite, a.armorBackSprite, a.armorInfoUI, a.armorInfoAnimUI) = (item, back, panel, parts.Motion);
                (a.armorNameUI, a.armorDescriptionUI, a.armorCostUI, a.armorBuyTextUI, a.armorDurabilityUI) = (parts.Name, parts.Description, parts.Cost, parts.Buy, parts.Statistic);
                (a.armorBackgroundUI, a.armorImageUI, a.armorShadowImageUI) = (parts.Background, parts.Image, parts.Shadow);
                Common(a, shop, catalog, source);
                break;
        }
    }

    /// <summary>
    /// T is inferred from the script's EquipmentStand base, which lets one method set the fields
    /// that all three kinds of stand inherit.
    /// </summary>
    private static void Common<T>(EquipmentStand<T> stand, bool shop, bool catalog, AudioSource source) where T : class
    {
        stand.isPurchasable = shop;
        stand.stockFromCatalog = catalog;
        stand.audioSource = source;
        stand.audioClips.Add(GameClips.Sound("Deny"));
    }

    private static void Machine(GameObject go, bool useXp)
    {
        var sheet = ContentFolders.Sheet(Sheet);
        var picture = Picture(go, sheet?.Get(useXp ? "machine_xp" : "machine_coin"), StandOrder);
        picture.Sprite ??= null;
        Area2D(go);
        var source = Sound(go);
        var panel = Panel.BuildMachine(go.Name, out var parts);
        var machine = go.AddComponent<RandomShop_Script>();
        machine.useXP = useXp;
        // Replaces the script's default cost of 10. The coin machine keeps the default of 6 uses,
        // so emptying it takes 6 × 15 = 90 coins; the other one charges 2 levels a time and has no
        // stock.
        machine.cost = useXp ? 2 : 15;
        machine.audioSource = source;
        // The order of these two clips matters: the script plays them by position, DispenseSound
        // being 0 and RefusalSound 1.
        machine.audioClips.Add(GameClips.Sound("machine"));
        machine.audioClips.Add(GameClips.Sound("Deny"));
        machine.shopInfoUI = panel;
        machine.shopInfoAnimUI = parts.Motion;
        machine.shopCostUI = parts.Cost;
        machine.CostImage = parts.CostIcon;
        // Set on both machines, but the script's Start puts it in place of the coin icon only when
        // useXP is true. If the sheet or the badge is missing, the coin icon stays.
        machine.XPImage = ContentFolders.Sheet("hud/hearts")?.Get("xp_badge");
        // A name for which the registry returns null is left out, which shortens the list and
        // raises the odds of the remaining entries.
        foreach (var name in useXp ? XpMachineStock : CoinMachineStock)
            if (Runtime.Current.Templates.Get(name) is { } t) machine.shopObjects.Add(t);
    }

    /// <summary>The info panels: one screen canvas per scene holds them all, top centre, hidden until used.</summary>
    private static class Panel
    {
        /// <summary>
        /// Carries the pieces of a new panel back to the caller, so that nobody has to search the
        /// hierarchy for them by name.
        /// </summary>
        public sealed record Made(StandPanel Motion, UiText Name, UiText Description, UiText Cost, UiText Buy, UiText Statistic,
            Image Background, Image Image, Image Shadow, Image CostIcon);

        private static readonly Vector2 Top = new(0.5f, 1f);
        public const float PanelTop = 208f;

        /// <summary>
        /// The first panel creates the canvas and later ones find it by its name, so that name must
        /// stay unique in the scene. Its order is one above the HUD's.
        /// </summary>
        private static Transform CanvasRoot()
        {
            var found = GameObject.Find(PanelCanvas);
            if (found is not null) return found.Transform;
            return UiKit.Canvas(PanelCanvas, HudBuilder.HudOrder + 1).Transform;
        }

        public static GameObject Build(string owner, bool shop, out Made parts)
        {
            // Under the HUD's top rows (hearts and experience, the wallet and its button), never over them.
            var rt = UiKit.Element("Panel " + owner, CanvasRoot(), Top, Top, new Vector2(0, -PanelTop), new Vector2(700, 250));
            UiKit.Picture(rt, "panel", sliced: true).RaycastTarget = false;
            var plate = UiKit.Element("Plate", rt.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 6), new Vector2(112, 112));
            var background = UiKit.Picture(plate, "panel_dark", sliced: true);
            background.RaycastTarget = false;
            // The shadow is created before the picture under the same plate, 5 right and 5 down of
            // it, in a dark colour at alpha 160 of 255.
            var shadowRt = UiKit.Element("Shadow", plate.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(5, -5), new Vector2(84, 84));
            var shadow = shadowRt.GameObject.AddComponent<Image>();
            shadow.Color = new Color(0x14, 0x0f, 0x1c, 160);
            shadow.PreserveAspect = true;
            shadow.RaycastTarget = false;
            var imageRt = UiKit.Element("Picture", plate.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
            var image = imageRt.GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;

            // The text column is 528 wide and centred 66 right of the middle. In a 700 wide panel
            // it runs from 350 + 66 - 264 = 152 to 680, leaving 20 after the plate, which ends at
            // 20 + 112 = 132, and 20 before the right edge.
            var name = UiKit.Label(UiKit.Element("Name", rt.Transform, Top, Top, new Vector2(66, -12), new Vector2(528, 40)), "", TextSize.Small, UiKit.Gold, HorizontalAlignment.Left);
            var stat = UiKit.Label(UiKit.Element("Statistic", rt.Transform, Top, Top, new Vector2(66, -50), new Vector2(528, 36)), "", TextSize.Small, UiKit.Bone, HorizontalAlignment.Left);
            // The description covers 86 to 166 below the top. The cost label reaches up to 52 + 32
            // = 84 above the bottom, which is also 166 below the top of the 250 high panel, so a
            // taller description would run into it.
            var descRt = UiKit.Element("Description", rt.Transform, Top, Top, new Vector2(66, -86), new Vector2(528, 80));
            var desc = UiKit.Label(descRt, "", TextSize.Small, UiKit.White, HorizontalAlignment.Left);
            desc.Wrap = true;
            desc.VerticalAlignment = VerticalAlignment.Top;

            var costIcon = UiKit.Picture(UiKit.Element("CoinIcon", rt.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(152, 50), UiKit.ArtSize("coin")), "coin");
            costIcon.RaycastTarget = false;
            var cost = UiKit.Label(UiKit.Element("Cost", rt.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(194, 52), new Vector2(160, 32)), "", TextSize.Small, UiKit.Gold, HorizontalAlignment.Left);
            // The action lines end in the key that does them (the touch buttons show their own icons).
            var buy = UiKit.Label(UiKit.Element("Action", rt.Transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-66, 50), new Vector2(300, 32)), shop ? "Gratis" : "Coger", TextSize.Small, UiKit.White, HorizontalAlignment.Right);
            // The key takes the last 44 units before the right margin of 20, which is why the
            // action text to its left ends at -66.
            UiKit.Label(UiKit.Element("ActionKey", rt.Transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 50), new Vector2(44, 32)), "[E]", TextSize.Small, UiKit.Gold, HorizontalAlignment.Right);
            var second = UiKit.Element("Dismantle", rt.Transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 14), new Vector2(528, 32));
            UiKit.Label(second, "Desmontar (mitad del precio) [Q]", TextSize.Small, UiKit.Bone, HorizontalAlignment.Right);

            var motion = rt.GameObject.AddComponent<StandPanel>();
            motion.price = cost;
            motion.secondAction = second.GameObject;
            // Has to follow the assignment of secondAction: SetShopMode skips a null one, and the
            // dismantle line would then stay visible in a shop panel.
            motion.SetShopMode(shop);
            // Starting inactive also means that each later showing runs StandPanel.OnEnable, which
            // plays the pop and reads the price's colour.
            rt.GameObject.SetActive(false);
            parts = new Made(motion, name, desc, cost, buy, stat, background, image, shadow, costIcon);
            return rt.GameObject;
        }

        /// <summary>
        /// Passing shop as true hides the dismantle line, as a machine has no second action. The
        /// texts are set once here, since RandomShop_Script itself writes only the cost label.
        /// </summary>
        public static GameObject BuildMachine(string owner, out Made parts)
        {
            var panel = Build(owner, shop: true, out parts);
            parts.Name.Value = "Máquina de objetos";
            parts.Statistic.Value = "Un objeto al azar";
            parts.Description.Value = "Paga y suelta uno de sus objetos.";
            parts.Buy.Value = "Comprar";
            parts.Image.Sprite = ContentFolders.Sheet(Sheet)?.Get("machine_icon");
            // The shadow reuses the picture's sprite so that the outlines match; if the icon is
            // missing, both are null.
            parts.Shadow.Sprite = parts.Image.Sprite;
            return panel;
        }
    }
}
