#version 330

// A one-pixel-per-cell picture drawn as cross stitches: every cell with a colour shows the stitch
// tile tinted in that colour; cells without one stay transparent, so the fabric behind shows.
//
// texture0    the cells: rgb the stitch's colour, a = 0 for no stitch; one texel per cell
// _Stitch     the stitch tile, repeated once per cell

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform sampler2D _Stitch;

out vec4 finalColor;

void main()
{
    vec2 cells = vec2(textureSize(texture0, 0));
    vec2 centre = (min(floor(fragTexCoord * cells), cells - 1.0) + 0.5) / cells;
    vec4 cell = texture(texture0, centre);
    vec4 tile = texture(_Stitch, fract(fragTexCoord * cells));
    finalColor = vec4(cell.rgb * tile.rgb, cell.a * tile.a) * colDiffuse * fragColor;
}
