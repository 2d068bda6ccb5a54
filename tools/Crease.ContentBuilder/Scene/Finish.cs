namespace Crease.ContentBuilder.Scene;

/// <summary>How a surface takes the light: written to the glTF metal/roughness factors and used by the sprite renderer.</summary>
internal enum Finish
{
    Matte,
    Satin,
    Glossy,
    Metal,
    Chrome,
}
