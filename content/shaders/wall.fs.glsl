#version 330

// The walls. One light from above and in front gives every box a bright top face, a lit front
// that darkens a little towards its foot and bevelled edges; each kind of wall then carries a
// surface of its own that reads without its colour (in grey too):
//   _Look 0  freezing:  frosted, white rime growing in from the edges and fine glitter
//   _Look 1  slick:     glossy, broad bright streaks running up to the right and a sheen on top
//   _Look 2  damaging:  hazard stripes running down to the right, glowing in a slow pulse
//   _Look 3  temporary: planks with cracks that spread as _Crack goes from 0 to 1
// Each look is built as a shader of its own (the renderer makes _Look a constant per material):
// fixed per material: _Look

in vec3 boxPoint;
in vec3 boxNormal;
in vec3 boxSize;
in vec3 worldNormal;

uniform vec4 colDiffuse;
uniform vec3 _LightDirection;
uniform float _Time;
uniform float _Look;
uniform float _Crack;

out vec4 finalColor;

float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

// Distance to the nearest edge between the cells of a jittered grid, and the id of the cell.
vec2 cracks(vec2 p)
{
    vec2 cell = floor(p);
    vec2 f = fract(p);
    float first = 8.0;
    float second = 8.0;
    float id = 0.0;
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
        {
            vec2 o = vec2(x, y);
            vec2 c = o + vec2(hash(cell + o), hash(cell + o + 17.0)) * 0.8 + 0.1;
            float d = length(c - f);
            if (d < first)
            {
                second = first;
                first = d;
                id = hash(cell + o + 3.0);
            }
            else if (d < second)
            {
                second = d;
            }
        }
    }

    return vec2(second - first, id);
}

void main()
{
    vec3 n = abs(boxNormal);
    bool front = n.z > 0.5;
    bool top = n.y > 0.5 && boxNormal.y > 0.0;
    // Where on its face the point lies, and how far from the face's nearest edge (world units).
    vec2 uv = front ? boxPoint.xy : (n.y > 0.5 ? boxPoint.xz : boxPoint.zy);
    vec2 halfSize = front ? boxSize.xy * 0.5 : (n.y > 0.5 ? boxSize.xz * 0.5 : boxSize.zy * 0.5);
    vec2 toEdge = halfSize - abs(uv);
    float edge = min(toEdge.x, toEdge.y);

    vec3 base = colDiffuse.rgb;
    float glow = 0.0;
    float gloss = 0.0;

    if (_Look < 0.5)
    {
        float grain = hash(floor(uv * 14.0));
        float rime = smoothstep(0.45, 0.0, edge + (grain - 0.5) * 0.25);
        base = mix(base, vec3(0.95, 0.98, 1.0), rime * 0.85);
        float glitter = step(0.93, hash(floor(uv * 22.0) + 7.0));
        base = mix(base, vec3(1.0), glitter * 0.6);
    }
    else if (_Look < 1.5)
    {
        float s = fract((uv.x - uv.y * 0.8) * 0.55);
        float streak = smoothstep(0.0, 0.04, s) * smoothstep(0.22, 0.12, s);
        base = mix(base * 0.8, vec3(0.92, 0.95, 1.0), streak * 0.65);
        gloss = 1.0;
    }
    else if (_Look < 2.5)
    {
        float stripe = step(0.5, fract((uv.x + uv.y) * 0.9));
        base = mix(base, vec3(0.12, 0.05, 0.05), stripe * 0.8);
        glow = 0.18 + 0.12 * sin(_Time * 4.0);
    }
    else
    {
        float plank = step(0.92, fract(uv.y * 1.6 + 0.5));
        base *= 1.0 - plank * 0.35;
        base *= 0.9 + 0.1 * hash(vec2(floor(uv.y * 1.6 + 0.5), 1.0));
        vec2 c = cracks(uv * 1.3);
        // More of the cell edges open up as the wall gives way, and they widen.
        float open = step(c.y, 0.2 + 0.8 * _Crack);
        float width = 0.02 + 0.05 * _Crack;
        float crack = open * (1.0 - smoothstep(width, width + 0.03, c.x));
        base = mix(base, vec3(0.1, 0.06, 0.03), crack);
    }

    float diffuse = max(dot(normalize(worldNormal), -_LightDirection), 0.0);
    float light = 0.38 + 0.62 * diffuse;
    if (top) light += 0.22;
    if (front)
    {
        // Brighter towards the top of the face, with a lit bevel along the top edge and a dark one at the foot.
        float up = clamp(uv.y / max(halfSize.y, 0.01), -1.0, 1.0);
        light *= 0.9 + 0.1 * up;
        float bevel = 1.0 - smoothstep(0.0, 0.09, edge);
        light += bevel * (toEdge.y < toEdge.x && uv.y > 0.0 ? 0.3 : -0.25);
        if (gloss > 0.0) light += 0.25 * smoothstep(0.2, 0.9, up);
    }

    vec3 rgb = base * light + colDiffuse.rgb * glow;
    finalColor = vec4(clamp(rgb, 0.0, 1.0), colDiffuse.a);
}
