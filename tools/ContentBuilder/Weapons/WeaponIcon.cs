using ContentBuilder.Icons;
using ContentBuilder.Models;

namespace ContentBuilder.Weapons;

/// <summary>One menu icon: the catalogue name it is found by, the model it shows and the view of it.</summary>
internal sealed record WeaponIcon(string Name, Func<VoxelCanvas> Model, IconView View);
