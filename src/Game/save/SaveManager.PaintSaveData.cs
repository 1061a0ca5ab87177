using System.Numerics;

namespace Kavel.Game.Save;

public static partial class SaveManager
{
    public sealed partial class PlayerData
    {
        /// <summary>One of the player's paints: a name and four colours stored as red, green, blue.</summary>
        /// <remarks>Colours are RGBA vectors (x red … w alpha); alpha is dropped on storing and reads back as 1.</remarks>
        [Serializable]
        public sealed class PaintSaveData
        {
            public string paintName;

            public float[] baseColorData;

            public float[] maskRColorData;

            public float[] maskGColorData;

            public float[] maskBColorData;

            public PaintSaveData(string paintName, Vector4 baseColor, Vector4 maskRColor, Vector4 maskGColor, Vector4 maskBColor)
            {
                this.paintName = paintName;
                baseColorData = Rgb(baseColor);
                maskRColorData = Rgb(maskRColor);
                maskGColorData = Rgb(maskGColor);
                maskBColorData = Rgb(maskBColor);
            }

            public Vector4 baseColor => Color(baseColorData);

            public Vector4 maskRColor => Color(maskRColorData);

            public Vector4 maskGColor => Color(maskGColorData);

            public Vector4 maskBColor => Color(maskBColorData);

            private static float[] Rgb(Vector4 c) => [c.X, c.Y, c.Z];

            // A short or missing array (a hand-edited or foreign file) reads its missing channels as 0.
            private static Vector4 Color(float[]? rgb) =>
                new(At(rgb, 0), At(rgb, 1), At(rgb, 2), 1f);

            private static float At(float[]? rgb, int i) => rgb is not null && i < rgb.Length ? rgb[i] : 0f;
        }
    }
}
