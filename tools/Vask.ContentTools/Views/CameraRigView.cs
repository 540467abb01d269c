/*
 * Writes the CameraRig template, a root node holding the controller and the effects with one child
 * node that carries the camera.
 */
using Vask.ContentTools.Json;
using Vask.Engine.Rendering;
using Vask.Rpg;
using static Vask.ContentTools.ContentNames;

namespace Vask.ContentTools.Views;

/// <summary>The camera rig: the controller on the pivot, the camera behind and above it.</summary>
public sealed class CameraRigView(ViewFiles files) : ViewSection(files)
{
    public void Build()
    {
        var camera = Typed<Camera>().Update(new()
        {
            { nameof(Camera.FieldOfView), (Num)60 },
            { nameof(Camera.NearClip), (Num)0.1 },
            { nameof(Camera.FarClip), (Num)700 },
        });
        // The effects find the camera by node path, so the "Camera" reference must match the
        // child's name; renaming one means renaming the other.
        Write("CameraRig", Tmpl(NodeOf("CameraRig", components:
        [
            Typed<CameraController>(),
            Typed<CameraEffects>().Update(new() { { nameof(CameraEffects.Camera), ComponentRef<Camera>("Camera") } }),
        ], children:
        [
            NodeOf("Camera", [0, 0.4, -2.7], components: [camera], extra: new() { { Tag, Camera.MainCameraTag } }),
        ])));
    }
}
