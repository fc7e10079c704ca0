#version 330

// Shows the game screen in the window, texel for texel: the quad covers the game's area of the
// window, which is as large as the texture, and the texture is sampled nearest, so each pixel
// reads its own texel. A software renderer samples an 8-bit texture this way on a cheaper path
// than fetching texels by their integer position, with the same result. A pixel the game
// left part see-through shows as if laid over the black window, which is what blending it over a
// cleared window gave, without reading the window back or clearing it first.

in vec2 fragTexCoord;

uniform sampler2D texture0;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    finalColor = vec4(c.rgb * c.a, 1.0);
}
