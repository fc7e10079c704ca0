#version 330

// A flat quad that knows its own size in world units (its scale), for shapes drawn by distance
// (the soft shadows, the portal): fragment shaders name it with a line "// vertex: quad".

in vec3 vertexPosition;
in vec2 vertexTexCoord;

uniform mat4 mvp;
uniform mat4 matModel;

out vec2 quadPoint;
out vec2 quadSize;

void main()
{
    // The quad mesh lies in its x-z plane; its z side becomes the picture's height.
    quadSize = vec2(length(matModel[0].xyz), length(matModel[2].xyz));
    quadPoint = (vertexTexCoord - 0.5) * quadSize;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
