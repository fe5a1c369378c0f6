#version 330

// The import window's picture, turned in quarter turns by three switches. For each output pixel the
// column is mirrored when _flipX is set and the row when _flipY is set, then the axes are swapped
// when _flipDiag is set; the result is where the pixel is read from the source picture.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform int _flipDiag;
uniform int _flipX;
uniform int _flipY;

out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    if (_flipX != 0)
    {
        uv.x = 1.0 - uv.x;
    }
    if (_flipY != 0)
    {
        uv.y = 1.0 - uv.y;
    }
    if (_flipDiag != 0)
    {
        uv = uv.yx;
    }
    finalColor = texture(texture0, uv) * colDiffuse * fragColor;
}
