#version 330

// The whole stitching board in one quad. Each layer picture holds one pixel per cell; the cell's
// detail (numbers, the cross stitch) comes from the tiled artwork, so the cost of a pixel on the
// screen does not depend on the number of cells.
//
// texture0    colour layer: the cell's palette colour (the image's own picture), a = 0 for an empty cell
// _Pattern    number layer: rg = lower-left corner of the cell's glyph in the atlas (y up), a = 0 for an empty cell
// _Progress   progress layer: the stitch's colour, alpha 0.5 for a wrong stitch, 0 for none
// _Stitch     the stitch tile, repeated once per cell by _Stitch_ST (xy scale = cells across and up)
// _Glyphs     the number atlas: _cellInRow x _cellInRow glyphs, white coverage in alpha
// _Overlay    an optional weave: the stitch tile in this tint over every cell, a = its opacity
//             (drawn here rather than as a second quad over the board: the tile is read anyway)
//
// An unstitched cell is its own colour, softened towards the fabric (more so zoomed in, where its
// number must read). The current colour's cells are drawn in full colour under a checker of a
// contrasting shade, which shows on any colour, white and black included. A stitch is the cross in
// the thread's colour, lightly shaded; a wrong one carries a red corner, or zoomed out a red tint.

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
const vec3 Luma = vec3(0.299, 0.587, 0.114);
const vec3 Fabric = vec3(0.97, 0.955, 0.925);
const vec3 DarkGlyph = vec3(0.10, 0.10, 0.12);
const vec3 LightGlyph = vec3(0.96, 0.96, 0.96);
const vec3 MistakeRed = vec3(0.90, 0.08, 0.10);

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

    // Screen pixels per cell: what can still be drawn inside one cell.
    float pixelsPerCell = 1.0 / max(max(fwidth(board.x), fwidth(board.y)), 1e-4);

    // Every layer is read at the cell's centre, so the value is flat over the cell whatever the sampling.
    vec2 centre = (cell + 0.5) / cells;
    vec4 number = texture(_Pattern, centre);
    if (number.a < 0.5)
    {
        finalColor = vec4(tile.rgb * _Overlay.rgb, weave) * colDiffuse * fragColor;
        return;
    }

    vec3 own = texture(texture0, centre).rgb;
    vec4 stitch = texture(_Progress, centre);
    float ownLuminance = dot(own, Luma);

    // Numbers and the grid come in as the board is zoomed in; zoomed out they would only be noise,
    // and the glyph is not even read.
    float detail = clamp((_Transparent - 0.15) / 0.6, 0.0, 1.0);
    vec3 unstitched = mix(mix(own, vec3(ownLuminance), 0.25), Fabric, mix(0.24, 0.62, detail));

    bool highlighted = abs(number.r - _highLightX) < HighlightTolerance
        && abs(number.g - _highLightY) < HighlightTolerance;
    if (highlighted)
    {
        // Squares of at least two pixels: four a side in a large cell, two in a small one, and
        // on a board zoomed far out a fine checker on the screen itself.
        vec3 contrast = ownLuminance > 0.45 ? own * 0.5 : mix(own, vec3(1.0), 0.65);
        vec2 square = pixelsPerCell >= 16.0 ? cell * 4.0 + floor(local * 4.0)
            : pixelsPerCell >= 6.0 ? cell * 2.0 + floor(local * 2.0)
            : floor(gl_FragCoord.xy / 2.0);
        float edge = min(min(local.x, 1.0 - local.x), min(local.y, 1.0 - local.y));

        // A cell zoomed in keeps its middle plain for the number and carries the checker as a frame.
        bool framed = detail > 0.6 && pixelsPerCell >= 10.0 && edge > 0.17;
        bool dark = mod(square.x + square.y, 2.0) >= 1.0;
        unstitched = !framed && dark ? contrast : own;
    }

    if (detail > 0.0)
    {
        float edge = min(min(local.x, 1.0 - local.x), min(local.y, 1.0 - local.y));
        unstitched *= 1.0 - (0.18 * detail * (1.0 - smoothstep(0.0, 0.05, edge)));

        float n = float(max(_cellInRow, 1));
        vec2 glyph = vec2(floor(number.r * n + 0.5), n - 1.0 - floor(number.g * n + 0.5));
        float coverage = texture(_Glyphs, (glyph + local) / n).a;
        float luminance = dot(unstitched, Luma);
        vec3 ink = luminance > 0.42 ? DarkGlyph : LightGlyph;
        unstitched = mix(unstitched, ink, coverage * detail);
    }

    // The tile is grey: its fabric about 0.5, its strands up to 1. Lifted so the fabric between the
    // strands is a slightly darker thread colour and a finished board reads as the picture.
    vec3 thread = stitch.rgb * (0.62 + (0.42 * tile.r));
    if (stitch.a > 0.02 && stitch.a < 0.75)
    {
        // A wrong stitch: the red corner where the cell is large enough, a red tint where it is not.
        float corner = local.x + (1.0 - local.y);
        vec3 marked = corner > 1.5 ? MistakeRed : (corner > 1.43 ? vec3(1.0) : thread);
        float small = 1.0 - smoothstep(6.0, 14.0, pixelsPerCell);
        thread = mix(marked, mix(thread, MistakeRed, 0.6), small);
    }

    vec3 color = stitch.a > 0.02 ? thread : unstitched;
    color = mix(color, tile.rgb * _Overlay.rgb, weave);

    finalColor = vec4(color, 1.0) * colDiffuse * fragColor;
}
