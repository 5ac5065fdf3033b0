using Skybout.Desktop.Drawing;

namespace Skybout.Desktop.Tests;

/// <summary>The face beside the executable wins over the system's, on every platform; the system's serves without one.</summary>
public class TextFaceTests
{
    [Fact]
    public void The_face_beside_the_executable_comes_first_then_the_systems()
    {
        var beside = Directory.CreateTempSubdirectory("skybout-face-").FullName;
        var system = Path.Combine(TextFont.DejaVuFolder, TextFont.FaceFile);
        Assert.Equal(File.Exists(system) ? system : null, TextFont.FacePath(beside));
        File.WriteAllBytes(Path.Combine(beside, TextFont.FaceFile), [0]);
        Assert.Equal(Path.Combine(beside, TextFont.FaceFile), TextFont.FacePath(beside));
    }
}
