using System.Globalization;
using System.Text;
using ContentBuilder.Firearms;
using ContentBuilder.Weapons;
using Plinthwise.Writer;

namespace ContentBuilder.Models;

/// <summary>Writes the figure's body parts and the level props as .vox files under models/, with a README of sizes and counts.</summary>
internal sealed class ModelGenerator : IContentGenerator
{
    public const string Folder = "models";

    /// <summary>World units per cell that the models are drawn for.</summary>
    public const double UnitsPerVoxel = 0.15;

    public static IReadOnlyList<ModelRecipe> Recipes { get; } =
    [
        new("Figure/head.vox", "head: face with eyes, brows, nose and mouth; hair on top and back", FigureModels.Head),
        new("Figure/torso.vox", "torso: shirt with placket, buttons, pocket and open collar; belt with buckle; hips", FigureModels.Torso),
        new("Figure/arm_left.vox", "left arm: sleeve, cuff and hand with thumb", FigureModels.ArmLeft),
        new("Figure/arm_right.vox", "right arm: sleeve, cuff and hand with thumb", FigureModels.ArmRight),
        new("Figure/leg_left.vox", "left leg: trousers with outer seam, laced shoe", FigureModels.LegLeft),
        new("Figure/leg_right.vox", "right leg: trousers with outer seam, laced shoe", FigureModels.LegRight),
        new("Props/floor_tile.vox", "floor tile: four flagstones with grout", PropModels.FloorTile),
        new("Props/wall_block.vox", "wall block: bricks in running bond", PropModels.WallBlock),
        new("Props/crate.vox", "crate: framed boards with a brace and nails", PropModels.Crate),
        new("Props/barrel.vox", "barrel: staves, three hoops, planked lids", PropModels.Barrel),
        new("Props/bridge.vox", "bridge: two stone pillars and a thin plank deck, for collapses", BridgeModel.Build),
        new("Demo/wall_segment.vox", "demo wall segment: a 1-unit slice of brick wall at 0.1 a voxel", DemoModels.WallSegment),
        new("Demo/lintel.vox", "demo lintel: the brick span over the house's door", DemoModels.Lintel),
        new("Demo/pillar.vox", "demo pillar: stone drums with grout, cut into fragments", DemoModels.Pillar),
    ];

    public string Name => "models";

    public IReadOnlyList<string> OwnedFolders { get; } = [Folder, $"{Folder}/Figure", $"{Folder}/Props", $"{Folder}/Demo"];

    public IReadOnlyList<ContentFile> Generate()
    {
        var files = new List<ContentFile>();
        var rows = new StringBuilder();
        int figureTotal = 0;
        foreach (ModelRecipe recipe in Recipes)
        {
            VoxelCanvas canvas = recipe.Build();
            string name = Path.GetFileNameWithoutExtension(recipe.Path);
            byte[] bytes = VoxWriter.Write(new VoxScene([canvas.ToSceneModel(name)], ModelPalette.Colors));
            files.Add(new ContentFile($"{Folder}/{recipe.Path}", bytes));
            int count = canvas.Count;
            if (recipe.Path.StartsWith("Figure/", StringComparison.Ordinal))
            {
                figureTotal += count;
            }

            rows.AppendLine(CultureInfo.InvariantCulture, $"| {recipe.Path} | {canvas.SizeX} x {canvas.SizeY} x {canvas.SizeZ} | {count} | {recipe.Description} |");
        }

        // The weapons are written by their own generator; they are listed here so one table covers every model.
        foreach (ModelRecipe recipe in WeaponModels.Recipes.Concat(FirearmModels.Recipes))
        {
            VoxelCanvas canvas = recipe.Build();
            rows.AppendLine(CultureInfo.InvariantCulture, $"| {recipe.Path} | {canvas.SizeX} x {canvas.SizeY} x {canvas.SizeZ} | {canvas.Count} | {recipe.Description} |");
        }

        files.Add(ContentFile.Text($"{Folder}/README.md", Readme(rows.ToString(), figureTotal)));
        return files;
    }

    private static string Readme(string rows, int figureTotal)
    {
        var text = new StringBuilder();
        text.AppendLine("# Models");
        text.AppendLine();
        text.AppendLine("Written by tools/ContentBuilder (`dotnet run --project tools/ContentBuilder`); do not edit by hand.");
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"- Scale: {UnitsPerVoxel} world units per voxel, for every model here but the demo yard's (models/Demo, drawn at 0.1 a voxel for a person 1.8 units tall). The assembled figure is 40 voxels = {40 * UnitsPerVoxel} units tall.");
        text.AppendLine("- Axes: file z is up. The figure faces -y (its front is the y = 0 side of each part), so its left is +x.");
        text.AppendLine("- One model per file, named after the file, at translation 0. The figure and the props share one palette, the weapons another (colour index i is palette entry i - 1).");
        text.AppendLine("- Solid: every part is filled, clothes and skin on the surface and red flesh inside, so the holes that hits blow show it. Props and weapons are filled with their own material.");
        text.AppendLine();
        text.AppendLine("| file | size in voxels (x x y x z) | voxels | what it is |");
        text.AppendLine("|---|---|---|---|");
        text.Append(rows);
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"The figure's six parts hold {figureTotal} voxels together.");
        text.AppendLine();
        text.AppendLine("## Assembling the figure");
        text.AppendLine();
        text.AppendLine("Each part's lowest corner (its cell 0, 0, 0) in the assembled figure's 20 x 9 x 40 voxel box:");
        text.AppendLine();
        text.AppendLine("| part | corner (x, y, z) |");
        text.AppendLine("|---|---|");
        foreach ((string part, Int3 corner) in FigureModels.Placement)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"| {part} | {corner.X}, {corner.Y}, {corner.Z} |");
        }

        text.AppendLine();
        text.AppendLine("Legs run from z 0 to 17, the torso from 18 to 31 (hips and belt at its bottom), the arms hang from 31 to 17 beside it, and the head sits on top from 32 to 39.");
        AppendWeapons(text);
        return text.ToString();
    }

    private static void AppendWeapons(StringBuilder text)
    {
        Int3 glove = WeaponModels.GloveDrawnIn;
        int stroke = (int)Math.Round(0.9 / UnitsPerVoxel);
        text.AppendLine();
        text.AppendLine("## Weapons");
        text.AppendLine();
        text.AppendLine("Weapons/ holds the melee weapons and machines, the firearms and the explosives, each file named after its catalogue name, and the rounds and stand the explosives use; the menu icons in images/Weapons/Images/ are drawn from these models.");
        text.AppendLine();
        text.AppendLine("- Hafted tools (pickaxe, axe, baseball bat, crowbar, katana) stand on the end of the handle with the head at the top; blades and edges face +x, the flat sides face -y and +y.");
        text.AppendLine("- The chainsaw lies with its bar along +x. The sawblade is a disc in the x-z plane, one cell thick with a thicker hub, so it spins about its y axis, which the model's upright turn makes the scene's forward (z) axis.");
        text.AppendLine("- Guns and launchers lie along x with the muzzle at +x and their sights up (+z), three or five cells deep along y. The grenade and the launcher's shell stand upright, nose up.");
        text.AppendLine(CultureInfo.InvariantCulture, $"- The boxing machine's glove is its own model, Weapons/BoxingMachineGlove.vox, punching towards -x. Drawn in, against the housing's mouth, its lowest corner sits at {glove.X}, {glove.Y}, {glove.Z} in the machine's cells.");
        text.AppendLine(CultureInfo.InvariantCulture, $"  The machine moves the glove 0.9 units ({stroke} cells) along +x when it starts, so a template puts the glove at {glove.X - stroke}, {glove.Y}, {glove.Z}; its punch then reaches {2 * stroke} cells along -x from the drawn-in place.");
    }
}
