using Kavel.Engine;

namespace Kavel.Game.Save;

public static partial class SaveManager
{
    public sealed partial class PlayerData
    {
        /// <summary>One of the player's paints: a name and four colours stored as red, green, blue.</summary>
        /// <remarks>Alpha is dropped on storing; the colours read back with alpha 1.</remarks>
        [Serializable]
        public sealed class PaintSaveData
        {
            public string paintName;

            public float[] baseColorData;

            public float[] maskRColorData;

            public float[] maskGColorData;

            public float[] maskBColorData;

            public PaintSaveData(string paintName, Color baseColor, Color maskRColor, Color maskGColor, Color maskBColor)
            {
                this.paintName = paintName;
                baseColorData = Rgb(baseColor);
                maskRColorData = Rgb(maskRColor);
                maskGColorData = Rgb(maskGColor);
                maskBColorData = Rgb(maskBColor);
            }

            public Color baseColor => ToColor(baseColorData);

            public Color maskRColor => ToColor(maskRColorData);

            public Color maskGColor => ToColor(maskGColorData);

            public Color maskBColor => ToColor(maskBColorData);

            private static float[] Rgb(Color c) => [c.R, c.G, c.B];

            // A short or missing array (a hand-edited or foreign file) reads its missing channels as 0.
            private static Color ToColor(float[]? rgb) =>
                new(At(rgb, 0), At(rgb, 1), At(rgb, 2), 1f);

            private static float At(float[]? rgb, int i) => rgb is not null && i < rgb.Length ? rgb[i] : 0f;
        }
    }
}
