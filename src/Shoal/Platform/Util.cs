using System.Text;
using Reef.Events;
using Reef.UI;
using Object = Reef.Core.Object;

namespace Shoal;

/// <summary>Small engine and file conveniences for the scripts. Stateless; main thread only.</summary>
public static class Util
{
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Whether <paramref name="target"/> is set and not destroyed.</summary>
    public static bool is_legal(Object? target) => Object.IsAlive(target);

    /// <summary>Makes the image draw with its default material again; a missing image changes nothing.</summary>
    public static void SetImgMaterialNull(Image? img)
    {
        if (Object.IsAlive(img)) img!.material = null;
    }

    /// <summary>
    /// Delivers a click to the click handlers of <paramref name="go"/> itself, as the current event system would: the
    /// pointer event carries that system (none when there is none) and the mouse position. A missing object gets
    /// nothing.
    /// </summary>
    public static void TriggerClickEvent(Reef.Core.GameObject? go)
    {
        if (!Object.IsAlive(go)) return;
        var mouse = Reef.Core.Input.mousePosition;
        var data = new PointerEventData(EventSystem.current) { position = new Reef.Mathematics.Vector2(mouse.x, mouse.y) };
        data.pointerPress = go;
        data.eligibleForClick = true;
        ExecuteEvents.Execute(go, data, ExecuteEvents.pointerClickHandler);
    }

    /// <summary>
    /// Switches the render pipeline to the pipeline asset at <paramref name="assetPath"/>: the asset builds its pipeline
    /// (each feature of its default renderer created), then becomes the current quality level's pipeline and the
    /// graphics settings' default. A path that loads nothing changes nothing; an asset of another type is an error
    /// to the caller.
    /// </summary>
    public static void UpdateURPAsset(string? assetPath)
    {
        if (string.IsNullOrEmpty(assetPath) || ResourceLoader.LoadObj(assetPath) is not { } loaded) return;
        if (loaded is not Reef.Graphics.RenderPipelineAsset asset)
            throw new InvalidCastException("UpdateURPAsset: " + assetPath + " is a " + loaded.GetType().Name + ", not a render pipeline asset");
        var pipeline = asset.CreatePipeline();
        Reef.Graphics.QualitySettings.renderPipeline = asset;
        Reef.Graphics.GraphicsSettings.renderPipelineAsset = asset;
        // The settings drop the pipeline they replace; the one just built from the asset takes its place.
        Reef.Graphics.RenderPipeline.current = pipeline;
    }

    /// <summary>Whether the file <paramref name="fileName"/> exists.</summary>
    public static bool FileExists(string? fileName) => File.Exists(fileName);

    /// <summary>
    /// Writes <paramref name="txt"/> as UTF-8 without a byte-order mark, replacing the file and making its folder
    /// first. The text goes to a temporary file beside it that then takes its place, so a failed write never leaves
    /// a truncated file; errors reach the caller.
    /// </summary>
    public static void File_WriteAllText(string fileName, string? txt)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        PathUtility.EnsureExistFileDirectory(fileName);
        var temp = fileName + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllText(temp, txt ?? "", Utf8NoMark);
            File.Move(temp, fileName, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>The file's whole text (its byte-order mark picks the encoding, UTF-8 otherwise), or "" when it does not exist.</summary>
    public static string File_ReadAllText(string? fileName) =>
        File.Exists(fileName) ? File.ReadAllText(fileName!, Encoding.UTF8) : "";
}
