#version 330

// Shows the game screen in the window, texel for texel: the game area starts at "origin" (in the
// window's pixels from the bottom-left) and is as large as the texture. A pixel the game left
// part see-through shows as if laid over the black window, which is what blending it over a
// cleared window gave, without reading the window back or clearing it first.

uniform sampler2D texture0;
uniform vec2 origin;

out vec4 finalColor;

void main()
{
    vec4 c = texelFetch(texture0, ivec2(gl_FragCoord.xy - origin), 0);
    finalColor = vec4(c.rgb * c.a, 1.0);
}
