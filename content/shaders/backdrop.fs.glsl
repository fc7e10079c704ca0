#version 330

// The backdrop of a map: a soft gradient from _BottomColor at the foot of the screen to _TopColor
// at its top, a quiet pattern in _PatternColor (its alpha is its strength) every _PatternScale
// world units, and a gentle darkening towards the screen's corners.
//   _Pattern 0 none, 1 dots, 2 grid, 3 waves, 4 diamonds
// Each pattern is built as a shader of its own (the renderer makes _Pattern a constant per material):
// fixed per material: _Pattern

// The point on the sheet in pattern cells.
in vec2 patternPoint;

uniform vec4 _ScreenParams;
uniform vec4 _TopColor;
uniform vec4 _BottomColor;
uniform vec4 _PatternColor;
uniform float _Pattern;

out vec4 finalColor;

void main()
{
    vec2 screen = gl_FragCoord.xy * _ScreenParams.zw;
    vec3 rgb = mix(_BottomColor.rgb, _TopColor.rgb, smoothstep(0.0, 1.0, screen.y));

    vec2 p = patternPoint;
    float ink = 0.0;
    if (_Pattern > 3.5)
    {
        vec2 d = abs(fract(p) - 0.5);
        ink = 1.0 - smoothstep(0.04, 0.08, abs(d.x + d.y - 0.35));
    }
    else if (_Pattern > 2.5)
    {
        float wave = fract(p.y + 0.18 * sin(p.x * 2.1));
        ink = 1.0 - smoothstep(0.03, 0.07, abs(wave - 0.5));
    }
    else if (_Pattern > 1.5)
    {
        vec2 d = abs(fract(p) - 0.5);
        ink = smoothstep(0.44, 0.47, max(d.x, d.y));
    }
    else if (_Pattern > 0.5)
    {
        ink = 1.0 - smoothstep(0.1, 0.14, length(fract(p) - 0.5));
    }

    rgb = mix(rgb, _PatternColor.rgb, ink * _PatternColor.a);
    vec2 c = screen - 0.5;
    rgb *= 1.0 - 0.35 * dot(c, c);
    finalColor = vec4(rgb, 1.0);
}
