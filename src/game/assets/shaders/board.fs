#version 330

// The whole stitching board in one quad. Each layer picture holds one pixel per cell; the cell's
// detail (numbers, the cross stitch) comes from the tiled artwork, so the cost of a pixel on the
// screen does not depend on the number of cells.
//
// texture0    grey layer: the cell's colour as a grey level (the image's own picture)
// _Pattern    number layer: rg = lower-left corner of the cell's glyph in the atlas (y up), a = 0 for an empty cell
// _Progress   progress layer: the stitch's colour, alpha 0.5 for a wrong stitch, 0 for none
// _Stitch     the stitch tile, repeated once per cell by _Stitch_ST (xy scale = cells across and up)
// _Glyphs     the number atlas: _cellInRow x _cellInRow glyphs, white coverage in alpha
// _Overlay    the zoomed-out weave: the stitch tile in this tint over every cell, a = its opacity
//             (drawn here rather than as a second quad over the board: the tile is read anyway)

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform sampler2D _Pattern;
uniform sampler2D _Progress;
uniform sampler2D _Stitch;
uniform sampler2D _Glyphs;
uniform vec4 _Stitch_ST;
uniform float _sizeX;
uniform float _sizeY;
uniform int _cellInRow;
uniform float _highLightX;
uniform float _highLightY;
uniform float _Transparent;
uniform vec4 _Overlay;

out vec4 finalColor;

// Values read back from 8-bit pictures are rounded (0.9 reads as 0.90196).
const float HighlightTolerance = 0.004;
const vec3 HighlightTint = vec3(0.40, 0.64, 1.00);
const vec3 DarkGlyph = vec3(0.10, 0.10, 0.12);
const vec3 LightGlyph = vec3(0.96, 0.96, 0.96);

void main()
{
    // The cell counts come as their inverses; rounded back to whole cells, so that a board of a
    // thousand cells a side (1 / 1000 is not exact in a float) still splits into whole cells.
    vec2 cells = floor(vec2(1.0 / max(_sizeX, 1e-6), 1.0 / max(_sizeY, 1e-6)) + 0.5);
    vec2 board = fragTexCoord * cells;
    vec2 cell = min(floor(board), cells - 1.0);
    vec2 local = clamp(board - cell, 0.0, 1.0);
    vec4 tile = texture(_Stitch, fract(fragTexCoord * _Stitch_ST.xy + _Stitch_ST.zw));
    float weave = clamp(tile.a * _Overlay.a, 0.0, 1.0);

    // Every layer is read at the cell's centre, so the value is flat over the cell whatever the sampling.
    vec2 centre = (cell + 0.5) / cells;
    vec4 number = texture(_Pattern, centre);
    if (number.a < 0.5)
    {
        finalColor = vec4(tile.rgb * _Overlay.rgb, weave) * colDiffuse * fragColor;
        return;
    }

    vec3 grey = texture(texture0, centre).rgb;
    vec4 stitch = texture(_Progress, centre);

    bool highlighted = abs(number.r - _highLightX) < HighlightTolerance
        && abs(number.g - _highLightY) < HighlightTolerance;
    vec3 unstitched = highlighted ? mix(grey, HighlightTint, 0.6) : grey;

    // Numbers and the grid come in as the board is zoomed in; zoomed out they would only be noise,
    // and the glyph is not even read.
    float detail = clamp((_Transparent - 0.15) / 0.6, 0.0, 1.0);
    if (detail > 0.0)
    {
        float edge = min(min(local.x, 1.0 - local.x), min(local.y, 1.0 - local.y));
        unstitched *= 1.0 - (0.18 * detail * (1.0 - smoothstep(0.0, 0.05, edge)));

        float n = float(max(_cellInRow, 1));
        vec2 glyph = vec2(floor(number.r * n + 0.5), n - 1.0 - floor(number.g * n + 0.5));
        float coverage = texture(_Glyphs, (glyph + local) / n).a;
        float luminance = dot(unstitched, vec3(0.299, 0.587, 0.114));
        vec3 ink = luminance > 0.42 ? DarkGlyph : LightGlyph;
        unstitched = mix(unstitched, ink, coverage * detail);
    }

    vec3 color = mix(unstitched, tile.rgb * stitch.rgb, clamp(stitch.a * tile.a, 0.0, 1.0));
    color = mix(color, tile.rgb * _Overlay.rgb, weave);

    finalColor = vec4(color, 1.0) * colDiffuse * fragColor;
}
